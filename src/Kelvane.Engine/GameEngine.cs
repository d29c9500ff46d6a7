using System.Diagnostics.CodeAnalysis;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Storage;
using Kelvane.Engine.Timing;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine;

/// <summary>
/// One running engine: clock, time, log, scenes, routines, its services and the frame loop. Everything runs on the
/// thread that created the engine. <see cref="Current"/> is the engine the calling thread works for: a new engine
/// becomes current at creation, and <see cref="RunFrame"/>, <see cref="Dispose"/> and <see cref="Enter"/> make
/// their engine current and then restore the previous one, so several engines can take turns on one thread and
/// every object and service belongs to the engine it was made for. The application notices (focus, pause,
/// shutdown) run with their engine current too.
/// </summary>
/// <remarks>
/// One frame, in order: inbound messages (posted from other threads during the last frame) -> input -> fixed steps
/// (0..n from accumulated scaled time: FixedUpdate, fixed-step hook, routines waiting for the fixed step) -> Start
/// of components queued before this phase -> Update -> routines waiting one frame, seconds or on wait objects ->
/// tweens -> LateUpdate -> drawing -> routines waiting for the end of the frame -> deferred destroys -> pending
/// scene loads.
/// </remarks>
[LuaBound]
public sealed class GameEngine : IDisposable
{
    /// <summary>A long stall runs at most this much scaled time in fixed steps, so the loop catches up.</summary>
    private static readonly long s_maxFixedCatchUpTicks = TimeSpan.TicksPerSecond / 3;

    [ThreadStatic] private static GameEngine? t_current;

    private readonly FrameHooks _hooks;
    private readonly Action<Exception> _logException;
    private long _lastClockTicks;
    private double _fixedAccumulator;
    private bool _shutDown;
    private PreferenceStore? _preferences;

    [LuaHidden]
    public GameEngine(IClock clock, EngineLog? log = null)
    {
        Clock = clock;
        Log = log ?? new EngineLog();
        _logException = Log.Exception;
        MainThread = Environment.CurrentManagedThreadId;
        _lastClockTicks = clock.ElapsedTicks;
        t_current = this;
        Scenes = new SceneManager();
        Routines = new RoutineScheduler(this);
        Destroyer = new Destroyer(this);
        Services = new EngineServices(this);
        _hooks = new FrameHooks(this);
    }

    /// <summary>The engine the calling thread works for.</summary>
    /// <remarks>Read on most paths: the throw sits in its own method so that this getter stays inlinable.</remarks>
    public static GameEngine Current => t_current ?? ThrowNoEngine();

    /// <summary>The engine of the calling thread, or null where none runs (worker threads).</summary>
    public static GameEngine? CurrentOrNull => t_current;

    public IClock Clock { get; }

    /// <summary>
    /// Real time on <see cref="Clock"/> since the current frame took its time (since the engine was made, before the
    /// first frame). A frame loop that waits until this reaches a frame's length gets frames at least that far apart.
    /// </summary>
    [LuaHidden]
    public TimeSpan SinceFrameStart => TimeSpan.FromTicks(Math.Max(0, Clock.ElapsedTicks - _lastClockTicks));

    public EngineLog Log { get; }

    public EngineTime Time { get; } = new();

    public MainThreadInbox Inbox { get; } = new();

    /// <summary>The engine's one random generator; seed it for repeatable runs.</summary>
    public EngineRandom Random { get; } = new();

    /// <summary>Platform facts: platform, directories, language, network, screen.</summary>
    public PlatformInfo Platform { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>The shipped resource folder, loaded by path without extension (scripts load through ResManager).</summary>
    [LuaHidden]
    public ResourceFolder Resources { get; set; } = new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public RoutineScheduler Routines { get; }

    /// <summary>The services this engine owns, one per type.</summary>
    [LuaHidden]
    public EngineServices Services { get; }

    /// <summary>The textures, audio clips and fonts made on this engine's thread, for counting and unloading.</summary>
    [LuaHidden]
    public LiveAssets LiveAssets { get; } = new();

    /// <summary>
    /// The preference store in the data directory, opened on first use (after the data directory is set) and
    /// saved at shutdown, unless a tool handed the engine another with <see cref="UsePreferences"/>.
    /// </summary>
    public PreferenceStore Preferences => _preferences ??= PreferenceStore.InDirectory(Platform.PersistentDataPath, Log);

    /// <summary>Makes <paramref name="store"/> this engine's preference store (a tool's, such as <see cref="PreferenceStore.InMemory"/>).</summary>
    [LuaHidden]
    public void UsePreferences(PreferenceStore store) => _preferences = store;

    public int MainThread { get; }

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the program's loop stops at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The code the program ends with: 0 unless a part that could not do its job set another (a headless run then
    /// stops; a window stays open to show why).
    /// </summary>
    [LuaHidden]
    public int ExitCode { get; set; }

    /// <summary>Raised when the application gains (true) or loses (false) focus, after the behaviours heard it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the application is paused (true) or resumed (false), after the behaviours heard it.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised at shutdown, after the behaviours' quit notice and before every object is destroyed.</summary>
    public event Action? Quitting;

    internal UpdateLists Updates { get; } = new();

    internal Destroyer Destroyer { get; }

    /// <summary>
    /// Runs <paramref name="action"/> at <paramref name="hook"/> every frame until the result is disposed. Within a
    /// hook, actions run by ascending <paramref name="order"/> (<see cref="FrameHookOrder"/> names the engine's
    /// own), equal orders in the order they were added.
    /// </summary>
    [LuaHidden]
    public IDisposable AddHook(FrameHook hook, Action action, int order = FrameHookOrder.Default) =>
        _hooks.Add(hook, action, order);

    /// <summary>
    /// Makes this engine the calling thread's current one until the result is disposed, which restores the
    /// previous one. For work done for this engine outside its frames (tests, tools running several engines).
    /// </summary>
    [LuaHidden]
    public EngineScope Enter()
    {
        RequireOwnThread();
        return MakeCurrent();
    }

    /// <summary>Runs one frame with the time the clock has moved since the last one.</summary>
    [LuaHidden]
    public void RunFrame()
    {
        RequireOwnThread();
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var previous = t_current;
        t_current = this;
        try
        {
            RunPhases();
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary>
    /// Calls <paramref name="callback"/> when there is one; what it throws is logged as an exception entry and goes
    /// no further. For callbacks handed in by callers (completion, progress and failure notices).
    /// </summary>
    [LuaHidden]
    public void InvokeLogged(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <inheritdoc cref="InvokeLogged(Action?)"/>
    [LuaHidden]
    public void InvokeLogged<T>(Action<T>? callback, T argument)
    {
        if (callback is null) return;
        try
        {
            callback(argument);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void RunPhases()
    {
        AdvanceTime();
        Inbox.Drain(_logException);
        _hooks.Run(FrameHook.FrameStart);
        _hooks.Run(FrameHook.Input);
        RunFixedSteps();
        Updates.RunStarts();
        Updates.RunUpdate(_logException);
        Routines.ResumeFrame();
        _hooks.Run(FrameHook.Tweens);
        Updates.RunLateUpdate(_logException);
        _hooks.Run(FrameHook.Render);
        Routines.ResumeEndOfFrame();
        Destroyer.RunPending();
        Scenes.RunPendingLoads();
    }

    /// <summary>Tells every active behaviour, then <see cref="FocusChanged"/>, that focus changed.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus) return;
        using var scope = MakeCurrent();
        IsFocused = hasFocus;
        ForEachActiveBehaviour(b => b.OnApplicationFocus(hasFocus));
        RaiseSafely(FocusChanged, hasFocus);
    }

    /// <summary>Tells every active behaviour, then <see cref="PauseChanged"/>, that the app paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        using var scope = MakeCurrent();
        IsPaused = paused;
        ForEachActiveBehaviour(b => b.OnApplicationPause(paused));
        RaiseSafely(PauseChanged, paused);
    }

    /// <summary>
    /// Destroys the textures, audio clips and fonts that nothing holds: no scene object or component, no routine
    /// or callback, no cache (the resource folder's, a manager's), no open archive, no Lua variable. Returns how
    /// many were released. It walks everything the engine reaches, so call it at a pause (an app switch).
    /// </summary>
    public int UnloadUnusedAssets()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var released = LiveAssets.UnloadUnused([this]);
        Log.Info($"Unloaded {released} unused assets in {watch.ElapsedMilliseconds} ms.");
        return released;
    }

    /// <summary>Asks the program to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Ends the engine's life: the quit notice to every active behaviour and to <see cref="Quitting"/>, then every
    /// object is destroyed (OnDisable and OnDestroy run).
    /// </summary>
    [LuaHidden]
    public void Shutdown()
    {
        if (_shutDown) return;
        using var scope = MakeCurrent();
        _shutDown = true;
        ForEachActiveBehaviour(b => b.OnApplicationQuit());
        if (Quitting is not null)
            foreach (var handler in Quitting.GetInvocationList())
                Invoke((Action)handler, static h => h());
        foreach (var root in Scenes.AllRoots()) Destroyer.DestroyNow(root);
        Routines.Clear();
        _preferences?.Save();
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, in hierarchy order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in Scenes.AllRoots()) root.CollectInChildren(found, includeInactive);
        return found;
    }

    [LuaHidden]
    public void Dispose()
    {
        if (IsDisposed) return;
        var previous = t_current;
        t_current = this;
        try
        {
            Shutdown();
            Services.DisposeAll();
        }
        finally
        {
            IsDisposed = true;
            t_current = previous == this ? null : previous;
        }
    }

    /// <summary>Calls <paramref name="call"/>; an exception is logged and goes no further.</summary>
    internal void Invoke<T>(T target, Action<T> call)
    {
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void AdvanceTime()
    {
        var now = Clock.ElapsedTicks;
        var delta = Math.Max(0, now - _lastClockTicks);
        _lastClockTicks = now;
        Time.FrameCount++;
        Time.RealTicks += delta;
        Time.DeltaRealTicks = delta;
        Time.DeltaScaledTicks = delta * (double)Time.TimeScale;
        Time.ScaledTicks += Time.DeltaScaledTicks;
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator = Math.Min(_fixedAccumulator + Time.DeltaScaledTicks, s_maxFixedCatchUpTicks);
        while (_fixedAccumulator >= EngineTime.FixedDeltaTicks)
        {
            _fixedAccumulator -= EngineTime.FixedDeltaTicks;
            Time.FixedScaledTicks += EngineTime.FixedDeltaTicks;
            Time.FixedStepCount++;
            Time.InFixedStep = true;
            try
            {
                Updates.RunFixedUpdate(_logException);
                _hooks.Run(FrameHook.FixedStep);
                Routines.ResumeFixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    /// <summary>
    /// Makes this engine current until the scope ends, on whichever thread calls: its end-of-life work may run on
    /// the thread that disposes it.
    /// </summary>
    private EngineScope MakeCurrent()
    {
        var previous = t_current;
        t_current = this;
        return new EngineScope(previous);
    }

    private void RequireOwnThread()
    {
        if (Environment.CurrentManagedThreadId != MainThread)
            throw new InvalidOperationException("The engine runs only on the thread that created it.");
    }

    private void ForEachActiveBehaviour(Action<Behaviour> call)
    {
        foreach (var behaviour in FindObjectsOfType<Behaviour>())
            if (behaviour.IsActiveAndEnabled) Invoke(behaviour, call);
    }

    private void RaiseSafely(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Invoke((Action<bool>)handler, h => h(value));
    }

    [DoesNotReturn]
    private static GameEngine ThrowNoEngine() => throw new InvalidOperationException("No engine runs on this thread.");

    /// <summary>Makes <paramref name="previous"/> the calling thread's engine again (the end of an <see cref="Enter"/>).</summary>
    internal static void Restore(GameEngine? previous) => t_current = previous;
}
