using System.Text;
using Kelvane.Engine.Logging;

namespace Kelvane.Content;

/// <summary>
/// An app's file list: lines of relative path, "|", MD5 of the file (32 lowercase hexadecimal digits), separated
/// by line feeds. Lines shorter than 3 characters are ignored; lines without "|", with an empty field or with a
/// path that could leave the data directory are skipped with a warning. Later lines for a path overwrite earlier
/// ones.
/// </summary>
public sealed class FileList
{
    private readonly Dictionary<string, string> _entries;

    private FileList(Dictionary<string, string> entries, int skippedLines)
    {
        _entries = entries;
        SkippedLines = skippedLines;
    }

    public static FileList Empty { get; } = new([], 0);

    /// <summary>Relative path (with "/" separators) to digest, in the order the paths first appeared.</summary>
    public IReadOnlyDictionary<string, string> Entries => _entries;

    public int SkippedLines { get; }

    /// <summary>
    /// A list without a single valid line is no list: a server answer of that kind counts as a failed fetch, so
    /// that a broken or empty answer never replaces the installed list.
    /// </summary>
    public bool HasValidLine => _entries.Count > 0;

    /// <summary>True when the list names the path with this digest (digests compare without regard to case).</summary>
    public bool Lists(string path, string digest) =>
        _entries.TryGetValue(path, out var listed) && DigestsMatch(listed, digest);

    public static bool DigestsMatch(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>Parses list text; each skipped line is logged as a warning naming <paramref name="source"/>.</summary>
    public static FileList Parse(string? text, string source, EngineLog? log)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var skipped = 0;
        var lines = (text ?? "").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length < 3) continue;
            if (TryParseLine(line, out var path, out var digest, out var reason))
            {
                entries[path] = digest;
                continue;
            }
            skipped++;
            log?.Warning("FileList: skipped line " + (i + 1) + " of " + LogSafe.Text(source) + " (" + reason + "): " +
                         LogSafe.Text(line));
        }
        return new FileList(entries, skipped);
    }

    /// <summary>Reads an installed list; a missing file is an empty list.</summary>
    public static FileList Read(string file, EngineLog? log) =>
        File.Exists(file) ? Parse(File.ReadAllText(file), Path.GetFileName(file), log) : Empty;

    /// <summary>The list text: one "path|digest" line per entry, each ended by a line feed.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var text = new StringBuilder();
        foreach (var (path, digest) in entries) text.Append(path).Append('|').Append(digest).Append('\n');
        return text.ToString();
    }

    private static bool TryParseLine(string line, out string path, out string digest, out string reason)
    {
        path = "";
        digest = "";
        var fields = line.Split('|');
        if (fields.Length < 2)
        {
            reason = "no '|'";
            return false;
        }
        path = CollapseSlashes(fields[0].TrimEnd());
        digest = fields[1].Trim();
        if (path.Length == 0 || digest.Length == 0)
        {
            reason = "empty field";
            return false;
        }
        if (path.Contains('\\'))
        {
            reason = "'\\' in path";
            return false;
        }
        return ConfinedPath.IsSafeRelative(path, out reason);
    }

    private static string CollapseSlashes(string path)
    {
        while (path.Contains("//", StringComparison.Ordinal)) path = path.Replace("//", "/", StringComparison.Ordinal);
        return path;
    }
}
