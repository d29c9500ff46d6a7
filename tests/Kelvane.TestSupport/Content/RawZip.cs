using System.IO.Compression;
using System.Text;

namespace Kelvane.TestSupport.Content;

/// <summary>
/// Zips with exactly the entries given, names unchecked, for tests of how readers treat hostile or broken zips
/// (names leaving the target, duplicates, missing files).
/// </summary>
public static class RawZip
{
    public static byte[] Build(params (string Name, byte[] Content)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(content);
            }
        }
        return buffer.ToArray();
    }

    public static byte[] Build(params (string Name, string Text)[] entries) =>
        Build([.. entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text)))]);
}
