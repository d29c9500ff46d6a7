using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Search roots of loose Lua files for development builds. The host's <see cref="LuaLoader"/> reads scripts only
/// from the registered Lua archives, so these roots are never consulted; they stay for scripts that print them.
/// </summary>
[LuaBound]
public static class LuaConst
{
    /// <summary>The scripts folder of a development checkout.</summary>
    public const string luaDir = "Lua";

    /// <summary>The platform folder formatted into <see cref="luaResDir"/>.</summary>
    public const string osDir = "Android";

    /// <summary>Socket support for scripts stays off.</summary>
    public const bool openLuaSocket = false;

    /// <summary>The remote script debugger stays off.</summary>
    public const bool openLuaDebugger = false;

    /// <summary>The writable data directory's loose script root, "{data}/Android/Lua".</summary>
    public static string luaResDir => string.Format("{0}/{1}/Lua", Util.DataPath.TrimEnd('/'), osDir);
}
