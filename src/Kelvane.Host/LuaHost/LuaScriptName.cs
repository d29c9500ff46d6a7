namespace Kelvane;

/// <summary>How a bridge component names its script's functions and table.</summary>
internal static class LuaScriptName
{
    /// <summary>The file-name part of a script path: "Game/Board" gives "Board".</summary>
    public static string Of(string luaPath)
    {
        var path = luaPath.Replace('\\', '/');
        return path[(path.LastIndexOf('/') + 1)..];
    }

    /// <summary>Releases what a Lua call handed back (table and function references), leaving other values be.</summary>
    public static void Release(object? value) => (value as IDisposable)?.Dispose();

    public static void Release(object?[] values)
    {
        foreach (var value in values) Release(value);
    }
}
