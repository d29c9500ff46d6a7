using System.IO.Compression;

namespace Kelvane.ContentBuilder.Packing;

/// <summary>
/// Writes zips whose bytes depend on their entries only: entries in ordinal path order, one fixed time stamp, and
/// every folder as its own entry ahead of the files in it (the clients' unzip creates no parent folders).
/// </summary>
public static class DeterministicZip
{
    /// <summary>The time stamp every entry carries.</summary>
    public static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Already compressed formats are stored; deflating them again only costs time.
    private static readonly string[] StoredExtensions = [".png", ".abpack", ".zip", ".jpg"];

    /// <summary>Builds a zip from files keyed by their "/"-separated path inside it.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, byte[]> files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var written = new HashSet<string>(StringComparer.Ordinal);
            foreach (var path in files.Keys.Order(StringComparer.Ordinal))
            {
                foreach (var folder in FoldersOf(path))
                {
                    if (written.Add(folder)) zip.CreateEntry(folder, CompressionLevel.NoCompression).LastWriteTime = EntryTime;
                }
                var entry = zip.CreateEntry(path, LevelFor(path));
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(files[path]);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>"a/b/c.txt" gives "a/" then "a/b/".</summary>
    public static IEnumerable<string> FoldersOf(string path)
    {
        for (var slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
        {
            yield return path[..(slash + 1)];
        }
    }

    private static CompressionLevel LevelFor(string path) =>
        StoredExtensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase))
            ? CompressionLevel.NoCompression
            : CompressionLevel.Optimal;
}
