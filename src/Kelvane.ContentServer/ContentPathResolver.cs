namespace Kelvane.ContentServer;

/// <summary>
/// Maps a request path onto a file under the served root. Anything that could leave the root (dot segments,
/// back slashes, control characters, rooted paths, links pointing outside) resolves to nothing.
/// </summary>
public static class ContentPathResolver
{
    /// <summary>The full path of the regular file the request names, or null when there is none to serve.</summary>
    public static string? ResolveFile(string rootFullPath, string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/') return null;
        var relative = requestPath[1..];
        if (relative.Length == 0 || !IsPlainRelativePath(relative)) return null;

        var full = Path.GetFullPath(Path.Combine(rootFullPath, relative));
        if (!IsUnder(rootFullPath, full) || !File.Exists(full)) return null;
        return TargetStaysUnder(rootFullPath, full) ? full : null;
    }

    private static bool IsPlainRelativePath(string relative)
    {
        if (relative.Any(c => char.IsControl(c) || c == '\\' || c == ':')) return false;
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }
        return true;
    }

    private static bool IsUnder(string rootFullPath, string fullPath) =>
        fullPath.StartsWith(rootFullPath.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar,
            StringComparison.Ordinal);

    // A link inside the root may point anywhere; serve it only when what it finally names is inside the root too.
    private static bool TargetStaysUnder(string rootFullPath, string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (info.LinkTarget is null) return true;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target is not null && IsUnder(rootFullPath, Path.GetFullPath(target.FullName));
    }
}
