using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Roots where loose Lua files would be looked for in development builds, and the script socket and debugger
/// switches (both off). The host's <see cref="LuaLoader"/> reads scripts only from the registered Lua archives, so
/// these roots are never consulted; they stay for scripts that print them.
/// </summary>
[LuaBound]
public static class LuaConst
{
    /// <summary>The scripts folder of a development checkout.</summary>
    public const string DevelopmentRoot = "Lua";

    /// <summary>The loose-script root under the data directory: data directory, then the platform folder.</summary>
    public const string DataRootFormat = "{0}/{1}/Lua";

    /// <summary>The platform folder formatted into <see cref="DataRoot"/>.</summary>
    public const string PlatformFolder = "Android";

    /// <summary>Socket support for scripts stays off.</summary>
    public const bool openLuaSocket = false;

    /// <summary>The remote script debugger stays off.</summary>
    public const bool openLuaDebugger = false;

    /// <summary>The data directory's loose-script root, "{data}/Android/Lua".</summary>
    public static string DataRoot => string.Format(DataRootFormat, Util.DataPath.TrimEnd('/'), PlatformFolder);
}
