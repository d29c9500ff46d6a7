using System.Globalization;

namespace Kelvane.Content;

/// <summary>
/// The descriptor served beside a package ("A.zip.txt"): the zip's MD5, "|", its size in bytes as a decimal 32-bit
/// integer.
/// </summary>
public sealed record PackageDescriptor(string Md5, int Size)
{
    /// <summary>
    /// None for a text that does not split into exactly two fields at "|", or whose size is not a number: the
    /// package is then fetched without a known size and without the local-copy shortcut.
    /// </summary>
    public static PackageDescriptor? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var fields = text.Split('|');
        if (fields.Length != 2) return null;
        var md5 = fields[0].Trim();
        if (md5.Length == 0) return null;
        if (!int.TryParse(fields[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var size)) return null;
        return new PackageDescriptor(md5, size);
    }

    /// <summary>True when the file has this descriptor's size and digest.</summary>
    public bool Describes(string file) =>
        File.Exists(file) && new FileInfo(file).Length == Size && FileList.DigestsMatch(Util.md5file(file), Md5);

    public override string ToString() => Md5 + "|" + Size.ToString(CultureInfo.InvariantCulture);
}
