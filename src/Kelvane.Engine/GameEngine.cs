using Kelvane.Engine.Logging;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Timing;

namespace Kelvane.Engine;

/// <summary>
/// One running engine: clock, time, log, main-thread inbox and the frame loop. Everything runs on the thread
/// that created the engine; <see cref="Current"/> is that thread's engine.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? t_current;

    public GameEngine(IClock clock, EngineLog? log = null)
    {
        Clock = clock;
        Log = log ?? new EngineLog();
        MainThread = Environment.CurrentManagedThreadId;
        t_current = this;
    }

    /// <summary>The engine of the calling thread.</summary>
    public static GameEngine Current =>
        t_current ?? throw new InvalidOperationException("No engine runs on this thread.");

    /// <summary>The engine of the calling thread, or null where none runs (worker threads).</summary>
    public static GameEngine? CurrentOrNull => t_current;

    public IClock Clock { get; }

    public EngineLog Log { get; }

    public EngineTime Time { get; } = new();

    public MainThreadInbox Inbox { get; } = new();

    /// <summary>The engine's one random generator; seed it for repeatable runs.</summary>
    public EngineRandom Random { get; } = new();

    /// <summary>Platform facts: platform, directories, language, network, screen.</summary>
    public PlatformInfo Platform { get; } = new();

    public int MainThread { get; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (t_current == this) t_current = null;
    }
}
