using System.Globalization;
using System.Text;

namespace Kelvane.Content;

/// <summary>
/// Outside text on its way into the log: control characters are escaped so that a name cannot forge log lines,
/// and addresses lose their query, which may carry access tokens.
/// </summary>
public static class LogSafe
{
    public static string Text(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var needs = false;
        foreach (var c in text)
            if (char.IsControl(c)) { needs = true; break; }
        if (!needs) return text;
        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c)) builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else builder.Append(c);
        }
        return builder.ToString();
    }

    /// <summary>The address without its query ("?...") or fragment, control characters escaped.</summary>
    public static string Address(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var cut = address.IndexOfAny(['?', '#']);
        return Text(cut < 0 ? address : address[..cut]);
    }
}
