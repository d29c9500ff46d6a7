using System.Text;

namespace Kelvane.ContentBuilder.Packing;

/// <summary>
/// An app's file list: one line per file, "relative/path|md5", separated by line feeds, in ordinal path order.
/// </summary>
public static class FileList
{
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var text = new StringBuilder();
        foreach (var (path, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            text.Append(path).Append('|').Append(Md5Hex.Of(bytes)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
