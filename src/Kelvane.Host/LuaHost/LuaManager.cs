using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// Owns the Lua state of the engine on this thread: loads the scripts from the Lua archives through
/// <see cref="LuaLoader"/>, runs "Comm/Main.lua" and its global <c>Main</c>, resumes suspended Lua coroutines each
/// frame and tells the scripts of single-mode scene loads through their global <c>OnLevelWasLoaded</c>. Created on
/// first use of <see cref="Instance"/>; <see cref="Close"/> ends the state, and once the object is destroyed (or its
/// destruction is pending) a later <see cref="Instance"/> starts a fresh one. Main thread only.
/// </summary>
[LuaBound]
public sealed class LuaManager : SingleInstanceBehaviour<LuaManager>, IScriptHost
{
    public const string ObjectName = "[LuaManager]";

    /// <summary>The entry script run at start.</summary>
    public const string MainScript = "Comm/Main.lua";

    /// <summary>The Lua archives registered at start, in this order.</summary>
    public static readonly string[] StartBundles =
    [
        "lua/lua.abpack", "lua/lua_math.abpack", "lua/lua_system.abpack", "lua/lua_system_reflection.abpack",
        "lua/lua_hostapi.abpack", "lua/lua_misc.abpack", "lua/lua_cjson.abpack", "lua/lua_comm.abpack",
    ];

    private LuaState? _lua;
    private LuaLoader? _loader;
    private LuaFrameDriver? _loop;
    private LuaForwards? _forwards;
    private bool _subscribed;

    /// <summary>
    /// The manager, created with its object (and Lua started, <c>Main</c> included) when none exists or the
    /// existing one's object is being destroyed.
    /// </summary>
    public static LuaManager Instance => GetOrCreate(ObjectName);

    /// <summary>A manager exists; it stays true after <see cref="Close"/> until the manager's object is destroyed.</summary>
    public static bool IsInited => Existing is not null;

    /// <summary>The Lua state; null once closed.</summary>
    public LuaState? Lua => _lua;

    /// <summary>The state of the live manager when it is open, for the bridge components' guards.</summary>
    internal static LuaState? OpenState => Current?._lua is { IsClosed: false } lua ? lua : null;

    internal static LuaManager? Current => Existing;

    internal LuaForwards? Forwards => _forwards;

    internal LuaLoader? Loader => _loader;

    /// <summary>Type names scripts asked <see cref="LuaHelper.GetType"/> for in vain, each logged once.</summary>
    internal HashSet<string> MissingTypeNames { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Sets the generated bindings the Lua manager of <paramref name="engine"/> binds when it starts: each
    /// assembly's <c>LuaBindings.Create</c>, in the program's order (host, toolkit, game). They bind as one batch,
    /// so a type may derive from a type of an earlier or a later assembly and still get its inherited members. Two
    /// types with one short name are logged as an error at start naming both; the shorter namespace path keeps the
    /// short global (on equal paths the earlier in the list) and the other is reached by its full name. Without a
    /// call the host's own bindings are bound.
    /// </summary>
    [LuaHidden]
    public static void UseBindings(GameEngine engine, params Func<LuaTypeBinding[]>[] assemblies) =>
        engine.Services.Set(new BindingList([.. assemblies]));

    /// <summary>
    /// Makes the state of the first Lua manager of <paramref name="engine"/> on a worker from now on, with the
    /// bindings of <see cref="UseBindings"/> bound: a good part of a Lua start, done while the launch runs up to it.
    /// The manager takes it when it starts (waiting for it if need be); later managers make their own.
    /// </summary>
    [LuaHidden]
    public static void PrepareFirstState(GameEngine engine)
    {
        var list = engine.Services.Get(static _ => new BindingList([Kelvane.Host.LuaBindings.Create]));
        if (list.Prepared is not null) return;
        var prepared = Task.Run<BoundState?>(() => BoundState.Make(list.Assemblies));
        list.Prepared = prepared;
        // An engine that ends before its Lua start frees the state it never took.
        engine.Quitting += () =>
        {
            if (list.Prepared == prepared) prepared.ContinueWith(static t => t.Result?.State.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        };
    }

    /// <summary>Runs a script through the loader; its results. Lua errors throw <see cref="LuaException"/>.</summary>
    public object?[] DoFile(string fileName)
    {
        var lua = RequireOpen();
        return lua.DoFile(fileName);
    }

    /// <summary>Loads a script as a module (once per state) and returns its table, or null when it returns none.</summary>
    public LuaTable? RequireFile(string fileName)
    {
        var lua = RequireOpen();
        var module = lua.Require(fileName);
        if (module is LuaTable table) return table;
        (module as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>Runs source text under <paramref name="chunkName"/>; its results.</summary>
    public object?[] DoLuaString(string text, string chunkName = "LuaManager.DoLuaString")
    {
        var lua = RequireOpen();
        return lua.DoString(text, chunkName);
    }

    /// <summary>
    /// Calls the global function of that dotted name; its results, or null when there is no such function (or the
    /// state is closed). Lua errors throw <see cref="LuaException"/> with the traceback.
    /// </summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (_lua is not { IsClosed: false } lua) return null;
        using var function = lua.GetFunction(funcName);
        return function?.Call(args);
    }

    /// <summary>One full Lua garbage collection.</summary>
    public void LuaGC()
    {
        if (_lua is not { IsClosed: false } lua) return;
        lua.Collect();
    }

    void IScriptHost.CollectGarbage() => LuaGC();

    /// <summary>
    /// Ends the state: unsubscribes from scene loads, destroys the per-frame driver, disposes the state and the
    /// loader. Called while Lua code of this state is running (a script closing its own state), the state itself
    /// closes when that code has returned. The caller then destroys the manager's object.
    /// </summary>
    public void Close()
    {
        if (_lua is null && _loop is null && !_subscribed) return;
        if (_subscribed) Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
        if (_loop is not null) SceneObject.DestroyImmediate(_loop);
        _loop = null;
        if (ContentServices.Scripts == this) ContentServices.Scripts = null;
        _forwards?.Dispose();
        _lua?.Dispose();
        _loader?.Dispose();
        _forwards = null;
        _lua = null;
        _loader = null;
    }

    /// <summary>
    /// Raised on the engine's thread for every script error the host logs for that engine: where it happened, and
    /// the message with its traceback. The program shows it on screen. Subscribing subscribes to the calling
    /// thread's current engine.
    /// </summary>
    public static event Action<string, string>? ScriptFailed
    {
        add => Failures(GameEngine.Current).Handlers += value;
        remove => Failures(GameEngine.Current).Handlers -= value;
    }

    internal static void LogError(string where, Exception error)
    {
        var engine = GameEngine.Current;
        engine.Log.Error(where + ": " + error.Message);
        engine.Services.Find<ScriptFailures>()?.Handlers?.Invoke(where, error.Message);
    }

    private static ScriptFailures Failures(GameEngine engine) => engine.Services.Get(static _ => new ScriptFailures());

    protected override void OnInstanceAwake()
    {
        _loader = new LuaLoader();
        var log = Engine.Log;
        var bound = TakeBoundState();
        _lua = bound.State;
        _lua.Loader = _loader.Load;
        _lua.Print = log.Info;
        foreach (var clash in bound.Clashes) log.Error("LuaManager>> " + clash.Message);
        _forwards = new LuaForwards(_lua);
        _lua.Coroutines.IsObjectDone = static o => o is not WaitObject wait || !wait.KeepWaiting;
        _lua.Coroutines.Faulted += co => LogError("LuaManager>> coroutine", co.Error!);
        SceneObject.Name = ObjectName;
        ContentServices.Scripts = this;
        StartLua();
        _loop = SceneObject.AddComponent<LuaFrameDriver>();
        _loop.Attach(_lua);
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    /// <summary>A manager destroyed without <see cref="Close"/> still frees its state.</summary>
    protected override void OnInstanceDestroy()
    {
        Close();
    }

    /// <summary>The state made ahead for the first manager, or a new one with every assembly's types bound.</summary>
    private BoundState TakeBoundState()
    {
        var list = Engine.Services.Find<BindingList>();
        if (list?.Prepared is { } prepared)
        {
            list.Prepared = Task.FromResult<BoundState?>(null);
            if (TryTake(prepared) is { } ahead) return ahead;
        }
        return BoundState.Make(list?.Assemblies ?? [Kelvane.Host.LuaBindings.Create]);
    }

    /// <summary>The state made on the worker; null when it was taken already or its making failed (logged).</summary>
    private BoundState? TryTake(Task<BoundState?> prepared)
    {
        try
        {
            return prepared.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Engine.Log.Warning("LuaManager>> the Lua state made ahead failed (" + ex.Message + "); making it now");
            return null;
        }
    }

    /// <summary>Registers the start archives, runs the entry script and calls <c>Main</c>; errors are logged.</summary>
    private void StartLua()
    {
        foreach (var bundle in StartBundles) _loader!.AddBundle(bundle);
        try
        {
            _lua!.DoFile(MainScript);
            _forwards!.CallGlobal("Main");
        }
        catch (LuaException e)
        {
            LogError("LuaManager>> " + MainScript, e);
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single || _forwards is null || _lua is not { IsClosed: false }) return;
        try
        {
            _forwards.CallGlobal("OnLevelWasLoaded", scene.Name);
        }
        catch (LuaException e)
        {
            LogError("LuaManager>> OnLevelWasLoaded", e);
        }
    }

    private LuaState RequireOpen() =>
        _lua is { IsClosed: false } lua ? lua : throw new InvalidOperationException("the Lua state is closed");

    /// <summary>The subscribers to one engine's script errors.</summary>
    private sealed class ScriptFailures
    {
        public Action<string, string>? Handlers;
    }

    /// <summary>The bindings one engine's Lua managers bind, in order, and the first manager's state made ahead.</summary>
    private sealed class BindingList(Func<LuaTypeBinding[]>[] assemblies)
    {
        public Func<LuaTypeBinding[]>[] Assemblies { get; } = assemblies;

        public Task<BoundState?>? Prepared { get; set; }
    }

    /// <summary>A new state with the bindings bound in one batch, and the short-name clashes that batch found.</summary>
    private sealed record BoundState(LuaState State, IReadOnlyList<LuaNameClash> Clashes)
    {
        public static BoundState Make(Func<LuaTypeBinding[]>[] assemblies)
        {
            var state = new LuaState();
            try
            {
                return new BoundState(state, state.Bind(assemblies.SelectMany(static create => create())));
            }
            catch
            {
                state.Dispose();
                throw;
            }
        }
    }
}
