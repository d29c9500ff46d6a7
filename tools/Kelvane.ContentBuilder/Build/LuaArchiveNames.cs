namespace Kelvane.ContentBuilder.Build;

/// <summary>
/// Where a script goes: scripts at the root of "lua/" into "lua/lua.abpack", others into "lua/lua_" + their folder
/// path in lower case with "/" replaced by "_" + ".abpack"; inside, the asset is the file name with ".lua" added
/// when missing, then ".bytes" ("Game/Level/Board.lua" is "Board.lua.bytes" in "lua/lua_game_level.abpack").
/// </summary>
public static class LuaArchiveNames
{
    public static string ArchiveFor(string scriptPath)
    {
        var slash = scriptPath.LastIndexOf('/');
        return slash < 0 ? "lua/lua.abpack" : "lua/lua_" + scriptPath[..slash].ToLowerInvariant().Replace('/', '_') + ".abpack";
    }

    public static string AssetFor(string scriptPath)
    {
        var name = scriptPath[(scriptPath.LastIndexOf('/') + 1)..];
        return (name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua") + ".bytes";
    }
}
