namespace Kelvane;

/// <summary>
/// The rule for file paths that come from the phone SDK (picked images, button art, promoted icons): they are used
/// only as absolute paths of existing regular files (no folders or links) of a sane size.
/// </summary>
public static class NativeFiles
{
    /// <summary>Files larger than this are not read.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public static bool IsReadable(string? path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path)) return false;
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && info.Length <= MaxBytes;
    }
}
