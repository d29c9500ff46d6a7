using System.IO.Compression;
using System.Text;

namespace Kelvane.Host.Tests.Content;

/// <summary>Builds real zip archives for tests, entry by entry, in the order given.</summary>
public static class TestZip
{
    public const int SymlinkAttributes = 0xA1FF << 16;

    /// <summary>One entry: a name ending in "/" is a folder; <c>unixAttributes</c> sets the entry's file type bits.</summary>
    public readonly record struct Entry(string Name, string Content = "", int? UnixAttributes = null);

    public static byte[] Build(params Entry[] entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            foreach (var entry in entries)
            {
                var zipEntry = archive.CreateEntry(entry.Name, CompressionLevel.Fastest);
                if (entry.UnixAttributes is { } attributes) zipEntry.ExternalAttributes = attributes;
                if (entry.Name.EndsWith('/')) continue;
                using var data = zipEntry.Open();
                data.Write(Encoding.UTF8.GetBytes(entry.Content));
            }
        }
        return memory.ToArray();
    }

    /// <summary>A well-formed package: every folder entry before the files in it, files as given.</summary>
    public static byte[] Package(IReadOnlyDictionary<string, string> files)
    {
        var entries = new List<Entry>();
        var folders = new HashSet<string>();
        foreach (var path in files.Keys)
        {
            var parts = path.Split('/');
            for (var i = 1; i < parts.Length; i++)
            {
                var folder = string.Join('/', parts[..i]) + "/";
                if (folders.Add(folder)) entries.Add(new Entry(folder));
            }
            entries.Add(new Entry(path, files[path]));
        }
        return Build([.. entries]);
    }
}
