namespace Kelvane.Engine.Web;

/// <summary>
/// Tells what an address names: an http(s) resource, or a file ("file://" + path, "file:///" + path, or a plain
/// path). File addresses are used as written, without unescaping, since callers build them by joining paths.
/// </summary>
internal static class WebAddress
{
    private const string FilePrefix = "file://";

    public static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
        url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file path an address names, or null when it names something else (another scheme).</summary>
    public static string? FilePath(string url)
    {
        if (url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase))
            return WithoutSlashBeforeDrive(url[FilePrefix.Length..]);
        return HasScheme(url) ? null : url;
    }

    /// <summary>"/C:/dir" names "C:/dir" on Windows.</summary>
    private static string WithoutSlashBeforeDrive(string path) =>
        OperatingSystem.IsWindows() && path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':'
            ? path[1..]
            : path;

    /// <summary>A scheme is letters (then letters, digits, "+", "-", ".") before "://"; a drive letter is not one.</summary>
    private static bool HasScheme(string url)
    {
        var end = url.IndexOf("://", StringComparison.Ordinal);
        if (end < 2 || !char.IsAsciiLetter(url[0])) return false;
        for (var i = 1; i < end; i++)
        {
            var c = url[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return false;
        }
        return true;
    }
}
