using System.Text.RegularExpressions;

namespace Kelvane.Content;

/// <summary>
/// The one place where outside text (file-list lines, zip entry names, script arguments, app keys) becomes a path.
/// A path is accepted only when it stays strictly below its root: no rooted form, no ".." segment, no NUL or other
/// control character. Callers take their usual failure path when a path is refused.
/// </summary>
public static partial class ConfinedPath
{
    /// <summary>
    /// Resolves <paramref name="relativePath"/> under <paramref name="root"/>. Refuses rooted paths (including drive
    /// and UNC forms), any ".." segment (split on "/" and "\"), NUL and control characters, and paths that name the
    /// root itself.
    /// </summary>
    public static bool TryResolve(string root, string? relativePath, out string fullPath, out string reason)
    {
        fullPath = "";
        if (!IsSafeRelative(relativePath, out reason)) return false;
        return TryPlaceBelow(root, Path.Combine(root, relativePath!), out fullPath, out reason);
    }

    /// <summary>
    /// Accepts a path that is either relative to <paramref name="root"/> or already absolute and strictly inside it
    /// (scripts build absolute paths from the data directory). Same refusals as <see cref="TryResolve"/> otherwise.
    /// </summary>
    public static bool TryConfine(string root, string? path, out string fullPath, out string reason)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(path))
        {
            reason = "empty path";
            return false;
        }
        if (!IsRooted(path)) return TryResolve(root, path, out fullPath, out reason);
        if (HasControlCharacter(path))
        {
            reason = "control character in path";
            return false;
        }
        if (HasParentSegment(path))
        {
            reason = "'..' segment in path";
            return false;
        }
        return TryPlaceBelow(root, path, out fullPath, out reason);
    }

    /// <summary>True when <paramref name="path"/> is a relative path that cannot leave whatever root it is put under.</summary>
    public static bool IsSafeRelative(string? path, out string reason)
    {
        if (string.IsNullOrEmpty(path))
        {
            reason = "empty path";
            return false;
        }
        if (HasControlCharacter(path))
        {
            reason = "control character in path";
            return false;
        }
        if (IsRooted(path))
        {
            reason = "rooted path";
            return false;
        }
        if (HasParentSegment(path))
        {
            reason = "'..' segment in path";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// App keys name files and folders directly under the data directory, so they must be one plain segment:
    /// letters, digits, "_", "-" and "." (not first), at most 64 characters. Never empty, ".", ".." or with "/".
    /// </summary>
    public static bool IsAppKey(string? key) => key is not null && AppKeyPattern().IsMatch(key);

    /// <summary>
    /// An app key that may name a sub app: a plain app key other than the home app's own names ("mainapp", its
    /// raw folder "mainappraw", and "lua", the folder of the Lua archives), in any case. Deleting or fetching such
    /// a name would reach the home app's files.
    /// </summary>
    public static bool IsSubAppKey(string? key) =>
        IsAppKey(key) && !HomeNames.Contains(key!);

    private static readonly HashSet<string> HomeNames = new(StringComparer.OrdinalIgnoreCase) { "mainapp", "mainappraw", "lua" };

    private static bool TryPlaceBelow(string root, string candidate, out string fullPath, out string reason)
    {
        fullPath = "";
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(candidate);
        var inside = full.Length > rootFull.Length + 1
                     && full.StartsWith(rootFull, StringComparison.Ordinal)
                     && IsSeparator(full[rootFull.Length]);
        if (!inside)
        {
            reason = "path leaves its root";
            return false;
        }
        fullPath = full;
        reason = "";
        return true;
    }

    private static bool IsRooted(string path) =>
        Path.IsPathRooted(path) || IsSeparator(path[0]) || (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0]));

    private static bool HasControlCharacter(string path)
    {
        foreach (var c in path)
            if (char.IsControl(c)) return true;
        return false;
    }

    private static bool HasParentSegment(string path)
    {
        foreach (var segment in path.Split('/', '\\'))
            if (segment == "..") return true;
        return false;
    }

    private static bool IsSeparator(char c) => c is '/' or '\\';

    [GeneratedRegex(@"^[A-Za-z0-9_-][A-Za-z0-9_.-]{0,63}\z")]
    private static partial Regex AppKeyPattern();
}
