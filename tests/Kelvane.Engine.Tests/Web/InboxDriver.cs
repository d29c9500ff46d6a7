using System.Diagnostics;
using Kelvane.Engine.Timing;
using Kelvane.Engine.Web;

namespace Kelvane.Engine.Tests.Web;

/// <summary>
/// An engine on the manual clock whose frames only advance the clock and drain the inbox: enough to drive web
/// requests and worker results, which reach the main thread through the inbox.
/// </summary>
internal sealed class InboxDriver : IDisposable
{
    /// <summary>One frame: 20 ms, exact in ticks.</summary>
    public const long FrameTicks = TimeSpan.TicksPerSecond / 50;

    public InboxDriver() => Engine = new GameEngine(Clock);

    public ManualClock Clock { get; } = new();

    public GameEngine Engine { get; }

    public void RunFrame()
    {
        Clock.Advance(FrameTicks);
        Engine.Inbox.Drain(Engine.Log.Exception);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, letting real transfers progress between frames
    /// (a frame with nothing in the inbox yields the thread for 1 ms). Fails after <paramref name="realSeconds"/>
    /// of real time, so a hanging transfer fails the test instead of stalling it.
    /// </summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds)
                throw new TimeoutException($"The condition did not hold within {realSeconds} s.");
            RunFrame();
            if (Engine.Inbox.Count == 0 && !condition()) Thread.Sleep(1);
        }
    }

    /// <summary>Sends <paramref name="request"/> and runs frames until it is done.</summary>
    public WebRequest Complete(WebRequest request, double realSeconds = 10)
    {
        request.Send();
        RunUntil(() => request.IsDone, realSeconds);
        return request;
    }

    public void Dispose() => Engine.Dispose();
}
