using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>
/// Gives a scene object its behaviour from a script whose functions are globals named after the script's file:
/// for "Game/Board", <c>Board.Awake(obj, assetsRef)</c>, <c>Board.OnEnable()</c>, <c>Board.Start()</c>,
/// <c>Board.OnDisable()</c>, <c>Board.OnDestroy()</c> and <c>Board.OnCSCall(text)</c>. Missing functions are
/// skipped. Events are dropped unless the state that loaded the script is still the open one.
/// </summary>
[LuaBound]
public class LuaBehaviour : Behaviour
{
    /// <summary>The asset list handed to the script's ".Awake".</summary>
    public AssetsRef? assetsRef;

    /// <summary>True: the script is required as a module; false: it is run as a file.</summary>
    public bool useRequireLua = true;

    /// <summary>The script's path, a folder path and a file name without extension ("Game/Board").</summary>
    public string? luaPath;

    private string _name = "";
    private LuaState? _state;

    /// <summary>Calls the script's global function "." + <paramref name="luaFunc"/> without arguments.</summary>
    public void CallLuaFun(string luaFunc) => Forward("." + luaFunc);

    /// <summary>Calls the script's ".OnCSCall" with <paramref name="param"/>.</summary>
    public void CSCallLuaFun(string param) => Forward(".OnCSCall", param);

    protected override void Awake()
    {
        var manager = LuaManager.Instance;
        if (string.IsNullOrEmpty(luaPath)) return;
        if (LuaManager.OpenState is not { } lua)
        {
            Engine.Log.Warning("LuaBehaviour>> " + luaPath + ": the Lua state is closed; the script is not loaded");
            return;
        }
        _name = LuaScriptName.Of(luaPath);
        _state = lua;
        if (!Load(manager)) return;
        Forward(".Awake", SceneObject, assetsRef);
    }

    protected override void OnEnable() => Forward(".OnEnable");

    protected override void Start() => Forward(".Start");

    protected override void OnDisable() => Forward(".OnDisable");

    protected override void OnDestroy() => Forward(".OnDestroy");

    private bool Load(LuaManager manager)
    {
        try
        {
            if (useRequireLua) LuaScriptName.Release(manager.RequireFile(luaPath!));
            else LuaScriptName.Release(manager.DoFile(luaPath!));
            return true;
        }
        catch (LuaException e)
        {
            LuaManager.LogError("LuaBehaviour>> " + luaPath, e);
            return false;
        }
    }

    private bool IsLive => _name.Length > 0 && _state is not null && LuaManager.OpenState == _state;

    private void Forward(string suffix, params ReadOnlySpan<object?> args)
    {
        if (!IsLive) return;
        try
        {
            LuaManager.Current!.Forwards!.CallGlobal(_name + suffix, args);
        }
        catch (LuaException e)
        {
            LuaManager.LogError("LuaBehaviour>> " + _name + suffix, e);
        }
    }
}
