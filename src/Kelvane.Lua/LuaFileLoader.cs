namespace Kelvane.Lua;

/// <summary>
/// The package's file loader: turns a script name ("Comm/Main.lua", "Game/Level/Board") into a chunk for
/// <see cref="LuaState.Loader"/>. Outside archive mode it reads "name.lua" under its search roots, never outside
/// them; in archive mode it reads no loose files, and a subclass serves scripts by overriding <see cref="ReadFile"/>.
/// </summary>
public class LuaFileLoader
{
    private readonly List<string> _searchPaths = [];

    /// <summary>True when scripts come from archives only (the host's mode); loose files are then never read.</summary>
    public bool ArchiveMode { get; set; }

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>Adds a folder searched for loose scripts (first added, first searched); duplicates are ignored.</summary>
    public void AddSearchPath(string root)
    {
        string full = Path.GetFullPath(root);
        if (!_searchPaths.Contains(full)) _searchPaths.Add(full);
    }

    public void RemoveSearchPath(string root) => _searchPaths.Remove(Path.GetFullPath(root));

    /// <summary>The chunk for <paramref name="fileName"/>, named "@" + the name as given, or null when there is none.</summary>
    public LuaChunk? Load(string fileName)
    {
        var bytes = ReadFile(fileName);
        return bytes is null ? null : new LuaChunk(bytes, "@" + fileName);
    }

    /// <summary>The script's bytes, or null. The default reads loose files under the search roots outside archive mode.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        if (ArchiveMode) return null;
        string relative = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
        foreach (var root in _searchPaths)
        {
            string? path = Confine(root, relative);
            if (path is not null && File.Exists(path)) return File.ReadAllBytes(path);
        }
        return null;
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null when it would leave it.</summary>
    internal static string? Confine(string root, string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
