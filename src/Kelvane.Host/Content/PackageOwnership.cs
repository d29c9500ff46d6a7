namespace Kelvane.Content;

/// <summary>
/// What a sub app's package may carry, and under which list path each of its files is vouched for. The content
/// package (app + ".zip") holds only the app's own folder (app + "/"); its files are listed with "mainappraw/"
/// in front, as the app's file list names them. The Lua package (app + "lua.zip") holds only the app's own Lua
/// archives, by name: "lua/lua_" + app + ".abpack" and "lua/lua_" + app + "_….abpack", never one the host
/// registers at start or one the home app's installed list names.
/// </summary>
internal sealed class PackageOwnership
{
    private const string LuaFolder = "lua/";
    private const string RawPrefix = "mainappraw/";

    private readonly string _app;
    private readonly bool _scripts;
    private readonly HashSet<string> _homeArchives;

    private PackageOwnership(string app, bool scripts, IEnumerable<string> homeArchives)
    {
        _app = app;
        _scripts = scripts;
        _homeArchives = new HashSet<string>(homeArchives, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The rule of app + ".zip": its own folder only.</summary>
    public static PackageOwnership Content(string app) => new(app, scripts: false, []);

    /// <summary>The rule of app + "lua.zip": its own Lua archives only, none of <paramref name="homeArchives"/>.</summary>
    public static PackageOwnership Scripts(string app, IEnumerable<string> homeArchives) =>
        new(app, scripts: true, homeArchives.Concat(LuaManager.StartBundles));

    /// <summary>The path under which the app's list names the file of this entry.</summary>
    public string ListPath(string entry) => _scripts ? entry : RawPrefix + entry;

    /// <summary>Why the entry is not the app's to carry, or null.</summary>
    public string? Refusal(string entry, bool isFolder)
    {
        if (entry.Contains('\\')) return "'\\' in the entry name";
        return _scripts ? ScriptsRefusal(entry, isFolder) : ContentRefusal(entry);
    }

    private string? ContentRefusal(string entry) =>
        entry.StartsWith(_app + "/", StringComparison.Ordinal) ? null : "outside the folder " + _app + "/ of the app";

    private string? ScriptsRefusal(string entry, bool isFolder)
    {
        if (isFolder) return entry == LuaFolder ? null : "a folder other than lua/";
        var prefix = LuaFolder + "lua_" + _app.ToLowerInvariant();
        var name = entry.ToLowerInvariant();
        var own = name.EndsWith(AppConst.ExtName, StringComparison.Ordinal) && name.IndexOf('/', LuaFolder.Length) < 0 &&
                  (name == prefix + AppConst.ExtName || name.StartsWith(prefix + "_", StringComparison.Ordinal));
        if (!own) return "not a Lua archive of the app (" + prefix + AppConst.ExtName + " or " + prefix + "_….abpack)";
        return _homeArchives.Contains(entry) ? "a Lua archive of the home app" : null;
    }
}
