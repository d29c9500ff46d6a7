using System.Text;

namespace Kelvane.DeviceSdk.Support;

/// <summary>Outside text made safe for one log line: control characters escaped, so it can't forge lines.</summary>
internal static class LogText
{
    public static string Safe(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Any(char.IsControl)) return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c)) escaped.Append($"\\u{(int)c:x4}");
            else escaped.Append(c);
        }
        return escaped.ToString();
    }
}
