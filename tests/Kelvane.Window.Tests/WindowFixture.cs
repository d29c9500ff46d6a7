using System.Collections.Concurrent;
using Kelvane.Engine.Raylib;
using Kelvane.TestSupport;

namespace Kelvane.Window.Tests;

/// <summary>
/// One hidden window for all window tests, owned by one thread: the GL context and the engine both belong to the
/// thread that made them, so every test runs its steps on it through <see cref="Run"/>. Without a display the
/// tests are skipped with the reason.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public WindowFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var step in _work.GetConsumingEnumerable()) step();
        }) { IsBackground = true, Name = "window" };
        _thread.Start();
        Run(() =>
        {
            Test = new TestEngine();
            Devices = RaylibDevices.Open(Test.Engine, new WindowOptions { Width = 360, Height = 640, Hidden = true },
                out var reason, withAudio: false);
            Unavailable = Devices is null ? reason : null;
            Test.Engine.Time.TargetFrameRate = 0;
        });
    }

    public TestEngine Test { get; private set; } = null!;

    public RaylibDevices? Devices { get; private set; }

    /// <summary>Why no window could be opened; null when one is open.</summary>
    public string? Unavailable { get; private set; }

    /// <summary>Runs <paramref name="step"/> on the window's thread and waits for it; its exception is rethrown here.</summary>
    public void Run(Action step)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                step();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    public void Dispose()
    {
        Run(() =>
        {
            Devices?.Dispose();
            Test.Dispose();
        });
        _work.CompleteAdding();
        _thread.Join();
    }
}
