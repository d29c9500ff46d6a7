/*
 * Reads zip archives back for assertions, from a file as entry names in archive order or from
 * bytes as unpacked content by name.
 */
using System.IO.Compression;

namespace Kelvane.ContentBuilder.Tests;

public static class ZipEntries
{
    public static List<string> Names(string zipPath)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.Entries.Select(e => e.FullName).ToList();
    }

    public static Dictionary<string, byte[]> Files(byte[] zipBytes)
    {
        using var zip = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read);
        // Folder entries end in a slash and are left out; a repeated name makes ToDictionary
        // throw.
        return zip.Entries.Where(e => !e.FullName.EndsWith('/')).ToDictionary(e => e.FullName, e =>
        {
            using var stream = e.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        });
    }
}
