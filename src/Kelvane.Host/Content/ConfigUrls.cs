using System.Text.RegularExpressions;

namespace Kelvane.Content;

/// <summary>One content server of the server list.</summary>
public sealed partial class ConfigUrls
{
    /// <summary>The server's base address, an absolute http(s) address ending with "/".</summary>
    public string url = "";

    /// <summary>The path separator this server wants in place of "/"; "/" or empty leaves paths alone.</summary>
    public string slash = "";

    /// <summary>Query text appended to every request to this server; empty for none.</summary>
    public string suffix = "";

    /// <summary>
    /// Whether requests may go to this entry: an absolute http or https address with a host, without user
    /// information, query or fragment, ending with "/"; plain http only for a loopback host or when
    /// <paramref name="allowInsecureHttp"/> is set. The slash must be empty, "/" or a short run of unreserved
    /// characters or percent escapes; the suffix must hold no "#", white space or control character.
    /// </summary>
    public bool IsUsable(bool allowInsecureHttp, out string reason)
    {
        reason = CheckAddress(allowInsecureHttp) ?? CheckSlash() ?? CheckSuffix() ?? "";
        return reason.Length == 0;
    }

    /// <summary>
    /// Why requests may not go to <paramref name="address"/>, or null when they may: https anywhere, plain http
    /// only to a loopback host or with <paramref name="allowInsecureHttp"/>, always with a host and without user
    /// information. Server entries and every redirect hop pass this same rule.
    /// </summary>
    public static string? AddressRefusal(Uri address, bool allowInsecureHttp)
    {
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp) return "scheme is not http or https";
        if (address.Host.Length == 0) return "no host";
        if (address.UserInfo.Length > 0) return "user information in the address";
        if (address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback && !allowInsecureHttp)
            return "plain http to a host that is not loopback (allowInsecureHttp is off)";
        return null;
    }

    private string? CheckAddress(bool allowInsecureHttp)
    {
        if (string.IsNullOrEmpty(url)) return "empty url";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || url.Contains('?') || url.Contains('#'))
            return "query or fragment in the base address";
        if (!url.EndsWith('/')) return "base address does not end with '/'";
        return AddressRefusal(uri, allowInsecureHttp);
    }

    private string? CheckSlash() =>
        string.IsNullOrEmpty(slash) || slash == "/" || SlashPattern().IsMatch(slash) ? null : "unusable slash";

    private string? CheckSuffix()
    {
        foreach (var c in suffix ?? "")
            if (c == '#' || char.IsWhiteSpace(c) || char.IsControl(c)) return "unusable suffix";
        return null;
    }

    [GeneratedRegex(@"^(?:[A-Za-z0-9._~-]|%[0-9A-Fa-f]{2}){1,8}\z")]
    private static partial Regex SlashPattern();
}
