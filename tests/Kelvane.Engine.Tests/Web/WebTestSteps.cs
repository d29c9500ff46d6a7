using Kelvane.Engine.Web;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Web;

/// <summary>Steps for tests whose transfers finish outside the engine (real sockets, files).</summary>
internal static class WebTestSteps
{
    /// <summary>Frames of 20 ms, exact in ticks.</summary>
    public const long FrameTicks = TimeSpan.TicksPerSecond / 50;

    /// <summary>Runs frames until the condition holds; fails the test after 10 s of real time.</summary>
    public static void RunUntilHolds(this TestEngine test, Func<bool> condition) =>
        Assert.True(test.RunUntilReal(condition, TimeSpan.FromSeconds(10)), "The condition did not hold within 10 s.");

    /// <summary>Sends the request and runs frames until it is done.</summary>
    public static WebRequest Complete(this TestEngine test, WebRequest request)
    {
        request.Send();
        test.RunUntilHolds(() => request.IsDone);
        return request;
    }
}
