using Kelvane.ContentBuilder.Build;

namespace Kelvane.ContentBuilder.Sources;

/// <summary>
/// The files of one source folder, keyed by their "/"-separated path inside it, in ordinal order. Names that begin
/// with "." (editor and system leftovers) are skipped.
/// </summary>
public sealed class SourceFolder
{
    private SourceFolder(string displayPath, SortedDictionary<string, byte[]> files)
    {
        DisplayPath = displayPath;
        Files = files;
    }

    /// <summary>The folder relative to the content root, used in error messages.</summary>
    public string DisplayPath { get; }

    public SortedDictionary<string, byte[]> Files { get; }

    public static SourceFolder Read(string contentRoot, string relativeFolder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var folder = Path.Combine(contentRoot, relativeFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                if (relative.Split('/').Any(part => part.StartsWith('.'))) continue;
                if (UnlistableReason(relative) is { } reason) throw new ContentBuildException(relativeFolder + "/" + relative, reason);
                try
                {
                    files[relative] = File.ReadAllBytes(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ContentBuildException(relativeFolder + "/" + relative, "cannot be read: " + e.Message, e);
                }
            }
        }
        return new SourceFolder(relativeFolder, files);
    }

    // File lists hold one "path|md5" per line and clients trim the path, so such names could not be listed.
    private static string? UnlistableReason(string relative)
    {
        if (relative.Any(c => char.IsControl(c) || c == '|' || c == '\\')) return "a file name may not hold \"|\", \"\\\" or control characters";
        if (relative.Split('/').Any(part => part.Trim().Length != part.Length)) return "a file or folder name may not begin or end with a space";
        return null;
    }

    /// <summary>This folder with the files of <paramref name="overlay"/> added or replacing its own.</summary>
    public SourceFolder With(SourceFolder overlay)
    {
        var merged = new SortedDictionary<string, byte[]>(Files, StringComparer.Ordinal);
        foreach (var (path, bytes) in overlay.Files) merged[path] = bytes;
        return new SourceFolder(DisplayPath, merged);
    }

    /// <summary>Where a file of this folder came from, for error messages.</summary>
    public string Describe(string relative) => DisplayPath + "/" + relative;
}
