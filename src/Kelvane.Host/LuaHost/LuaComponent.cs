using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// Gives a scene object its behaviour from a script that returns a class table: at creation the table's "New"
/// makes this component's instance, whose methods then receive the object's events with the instance first
/// ("Awake" with the object and <see cref="assetsRef"/>, "OnEnable", "Start", "OnDisable", "OnApplicationFocus",
/// "OnApplicationPause", "OnDestroy", "OnCSCall"). Methods are looked up on every event; missing ones are skipped.
/// Events are dropped unless the instance belongs to the open Lua state.
/// </summary>
[LuaBound]
public class LuaComponent : Behaviour
{
    /// <summary>The asset list handed to the instance's "Awake".</summary>
    public AssetsRef? assetsRef;

    /// <summary>True: the class table is what requiring the script returns; false: the global table named like the
    /// script's file, after running the script as a file.</summary>
    public bool useRequireLua = true;

    /// <summary>The script's path, a folder path and a file name without extension ("Game/Board").</summary>
    public string? luaPath;

    private string _name = "";
    private LuaTable? _table;

    /// <summary>The script instance of this component, or none.</summary>
    public LuaTable? luaTable => _table;

    /// <summary>
    /// The instance table of the first <see cref="LuaComponent"/> on <paramref name="obj"/> whose instance's
    /// metatable is <paramref name="classTable"/> (compared by the tables' text forms), or none.
    /// </summary>
    public static LuaTable? Get(SceneObject? obj, LuaTable? classTable)
    {
        using (classTable)
        {
            if (!EngineObject.IsAlive(obj) || classTable is null || LuaManager.Current?.Forwards is not { } forwards)
                return null;
            foreach (var component in obj.GetComponents<LuaComponent>())
                if (component.IsLive && forwards.IsInstanceOf(component._table!, classTable)) return component._table;
            return null;
        }
    }

    /// <summary>Calls the instance's method <paramref name="luaFunc"/>; a missing method is logged as a warning.</summary>
    public void CallLuaFun(string luaFunc)
    {
        if (IsLive && !Forward(luaFunc)) Engine.Log.Warning(luaPath + ".lua中不能找到" + luaFunc + "方法");
    }

    /// <summary>Calls the instance's "OnCSCall" with <paramref name="param"/>; a missing method is logged as a warning.</summary>
    public void CSCallLuaFun(string param)
    {
        if (IsLive && !Forward("OnCSCall", param)) Engine.Log.Warning(luaPath + ".lua中不能找到OnCSCall方法");
    }

    private bool IsLive =>
        _name.Length > 0 && _table is { IsDisposed: false } table && LuaManager.OpenState == table.State;

    protected override void Awake()
    {
        var manager = LuaManager.Instance;
        if (string.IsNullOrEmpty(luaPath)) return;
        if (LuaManager.OpenState is null)
        {
            Engine.Log.Warning("LuaComponent>> " + luaPath + ": the Lua state is closed; the script is not loaded");
            return;
        }
        _name = LuaScriptName.Of(luaPath);
        try
        {
            _table = CreateInstance(manager);
        }
        catch (LuaException e)
        {
            LuaManager.LogError("LuaComponent>> " + luaPath, e);
            return;
        }
        Forward("Awake", SceneObject, assetsRef);
    }

    protected override void OnEnable() => Forward("OnEnable");

    protected override void Start() => Forward("Start");

    protected override void OnDisable() => Forward("OnDisable");

    protected override void OnApplicationFocus(bool hasFocus) => Forward("OnApplicationFocus", hasFocus);

    protected override void OnApplicationPause(bool paused) => Forward("OnApplicationPause", paused);

    protected override void OnDestroy()
    {
        Forward("OnDestroy");
        _table?.Dispose();
        _table = null;
    }

    /// <summary>Calls the instance's method with no arguments; true when it exists (or failed, logged).</summary>
    protected bool Forward(string method)
    {
        if (!IsLive) return false;
        try
        {
            return LuaManager.Current!.Forwards!.CallMethod(_table!, method);
        }
        catch (LuaException e)
        {
            LogForwardError(method, e);
            return true;
        }
    }

    protected bool Forward(string method, object? a)
    {
        if (!IsLive) return false;
        try
        {
            return LuaManager.Current!.Forwards!.CallMethod(_table!, method, a);
        }
        catch (LuaException e)
        {
            LogForwardError(method, e);
            return true;
        }
    }

    protected bool Forward(string method, object? a, object? b)
    {
        if (!IsLive) return false;
        try
        {
            return LuaManager.Current!.Forwards!.CallMethod(_table!, method, a, b);
        }
        catch (LuaException e)
        {
            LogForwardError(method, e);
            return true;
        }
    }

    /// <summary>The class table from the script, then the instance made by its "New" (none without "New").</summary>
    private LuaTable? CreateInstance(LuaManager manager)
    {
        using var classTable = LoadClassTable(manager);
        if (classTable is null) return null;
        var create = classTable["New"];
        if (create is not LuaFunction function)
        {
            LuaScriptName.Release(create);
            return null;
        }
        using (function)
        {
            var results = function.Call();
            var instance = results.Length > 0 ? results[0] as LuaTable : null;
            foreach (var extra in results)
                if (extra != instance) LuaScriptName.Release(extra);
            return instance;
        }
    }

    private LuaTable? LoadClassTable(LuaManager manager)
    {
        if (useRequireLua) return manager.RequireFile(luaPath!);
        LuaScriptName.Release(manager.DoFile(luaPath!));
        return manager.Lua!.GetTable(_name);
    }

    private void LogForwardError(string method, LuaException e) =>
        LuaManager.LogError("LuaComponent>> " + luaPath + ":" + method, e);
}
