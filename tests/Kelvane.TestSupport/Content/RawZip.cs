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

    /// <summary>
    /// The zip with the signature of its first central directory record overwritten: the end record still points
    /// at the directory, so the zip opens and fails only when its entries are read.
    /// </summary>
    public static byte[] WithDamagedCentralDirectory(byte[] zip)
    {
        var damaged = (byte[])zip.Clone();
        var record = damaged.AsSpan().IndexOf("PK\u0001\u0002"u8);
        if (record < 0) throw new ArgumentException("the zip has no central directory record", nameof(zip));
        damaged[record + 2] = 0x7F;
        return damaged;
    }
}
