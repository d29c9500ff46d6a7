/*
 * Checks that Report turns an unhandled exception raised on another thread into one analytics
 * event. The handler is called from a worker while the test thread keeps running frames, because
 * the report is made on the engine thread.
 */
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Platform;

public class ReportTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly FakeSdk _sdk;
    private readonly Report _report;

    public ReportTests()
    {
        _sdk = new FakeSdk(_test.Engine);
        _report = new SceneObject("report").AddComponent<Report>();
        _test.RunFrame();
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void An_unhandled_exception_of_another_thread_is_reported_on_the_engine_thread()
    {
        var worker = new Thread(() =>
        {
            var unhandled = new UnhandledExceptionEventArgs(new InvalidOperationException("worker broke"), isTerminating: true);
            _report.OnUnhandledException(this, unhandled);
        });
        worker.Start();
        // Joining the worker instead would stop the frames, and a handler waiting for the engine
        // thread would then never return.
        Assert.True(_test.RunUntilReal(() => !worker.IsAlive, TimeSpan.FromSeconds(10)));

        Assert.Equal(1, _sdk.CountOf(QVXAnalyticsAdapter.SendEventByMap));
        Assert.Single(_sdk.Calls, c => c.Contains("(InvalidOperationException,worker broke,", StringComparison.Ordinal));
    }
}
