using Kelvane.Engine;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>Helpers for scripts: bound host types by name, and calls of Lua functions with host data.</summary>
[LuaBound]
public static class LuaHelper
{
    /// <summary>
    /// The host type bound for scripts under this full name ("Kelvane.LuaComponent"), or none. Only bound types
    /// are answered, so scripts cannot reach other types; a name asked for in vain is logged once per state.
    /// </summary>
    public static Type? GetType(string name)
    {
        if (LuaManager.Current is not { Lua: { IsClosed: false } lua } manager) return null;
        var type = lua.FindBoundType(name);
        if (type is null && manager.MissingTypeNames.Add(name))
            GameEngine.Current.Log.Warning("LuaHelper.GetType: no bound type named " + name);
        return type;
    }

    /// <summary>Calls <paramref name="func"/> (when given) with the bytes, then logs their length.</summary>
    public static void OnCallLuaFunc(byte[] bytes, LuaFunction? func)
    {
        using (func)
            func?.Call(bytes);
        GameEngine.Current.Log.Warning("OnCallLuaFunc length:>>" + bytes.Length);
    }

    /// <summary>
    /// Logs the text's length (never the text: it may carry user data), then calls <paramref name="func"/> (when
    /// given) with the text.
    /// </summary>
    public static void OnJsonCallFunc(string data, LuaFunction? func)
    {
        GameEngine.Current.Log.Warning("OnJsonCallback data:>> lenght:>>" + data.Length);
        using (func)
            func?.Call(data);
    }
}
