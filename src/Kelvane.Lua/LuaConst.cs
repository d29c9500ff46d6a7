namespace Kelvane.Lua;

/// <summary>
/// The package's own settings. Socket and debugger support stay off; the search roots are where loose scripts
/// would be read in development, and the host's archive loader does not consult them.
/// </summary>
public static class LuaConst
{
#pragma warning disable IDE1006 // the host code refers to these names as they are
    public const bool openLuaSocket = false;

    public const bool openLuaDebugger = false;
#pragma warning restore IDE1006

    /// <summary>The platform folder name of the writable script root.</summary>
    public const string PlatformFolder = "Android";

    /// <summary>The writable script root under the persistent data directory: "{0}/{1}/Lua".</summary>
    public static string PersistentLuaRoot(string persistentDataPath) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/Lua", persistentDataPath, PlatformFolder);

    /// <summary>Development roots first, then the writable root.</summary>
    public static IReadOnlyList<string> SearchRoots(IEnumerable<string> developmentRoots, string persistentDataPath) =>
        [.. developmentRoots, PersistentLuaRoot(persistentDataPath)];
}
