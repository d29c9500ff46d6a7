using Kelvane.Engine;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Timing;

namespace Kelvane.TestSupport;

/// <summary>
/// An engine on a manual clock for tests: each frame advances the clock by <see cref="FrameTicks"/> exactly, so
/// timed behaviour is the same on every run. The log is recorded in <see cref="Logs"/>.
/// </summary>
public sealed class TestEngine : IDisposable
{
    /// <summary>1/60 s, rounded to whole ticks.</summary>
    public const long DefaultFrameTicks = 166_667;

    public TestEngine(long frameTicks = DefaultFrameTicks)
    {
        FrameTicks = frameTicks;
        Clock = new ManualClock();
        Logs = new RecordingLogSink();
        var log = new EngineLog();
        log.AddSink(Logs);
        Engine = new GameEngine(Clock, log);
        Engine.Platform.PersistentDataPath = Path.Combine(Path.GetTempPath(), "kelvane-tests-unset");
    }

    public GameEngine Engine { get; }

    public ManualClock Clock { get; }

    public RecordingLogSink Logs { get; }

    /// <summary>How far the clock moves per frame.</summary>
    public long FrameTicks { get; set; }

    /// <summary>Advances the clock by one frame's ticks and runs the frame.</summary>
    public void RunFrame()
    {
        Clock.Advance(FrameTicks);
        Engine.RunFrame();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var until = Clock.ElapsedTicks + (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        while (Clock.ElapsedTicks < until) RunFrame();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of clock time have
    /// passed; true when the condition was met.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var until = Clock.ElapsedTicks + (long)Math.Round(maxSeconds * TimeSpan.TicksPerSecond);
        while (!condition())
        {
            if (Clock.ElapsedTicks >= until) return false;
            RunFrame();
        }
        return true;
    }

    /// <summary>
    /// For work that finishes outside the engine (a real socket, a worker thread): runs frames until the condition
    /// holds, letting real time pass between frames, at most <paramref name="realTimeout"/> of real time. The
    /// engine clock still moves one frame at a time.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan realTimeout)
    {
        var deadline = DateTime.UtcNow + realTimeout;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline) return false;
            RunFrame();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose() => Engine.Dispose();
}
