using System.Globalization;
using System.Text;

namespace Kelvane.Content;

/// <summary>
/// Request addresses on a content server: base address + encoded path + "?" + query. Path segments are escaped
/// before the server's slash is put in, so a file name cannot add a query, a fragment or a path level, and the
/// query is never rewritten.
/// </summary>
public static class ServerAddress
{
    /// <summary>The root of a version: "android/" or "ios/", then "test/" or "production/", then the version and "/".</summary>
    public static string GetResRootPath(int version, bool android, bool testMode) =>
        (android ? "android/" : "ios/") + (testMode ? "test/" : "production/") +
        version.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>
    /// "//" becomes "/", each segment is escaped, and when the server's slash is neither "/" nor empty it replaces
    /// every "/".
    /// </summary>
    public static string EncodeURL(string path, string? slash)
    {
        while (path.Contains("//", StringComparison.Ordinal)) path = path.Replace("//", "/", StringComparison.Ordinal);
        var separator = string.IsNullOrEmpty(slash) ? "/" : slash;
        var encoded = new StringBuilder(path.Length + 16);
        var segments = path.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            if (i > 0) encoded.Append(separator);
            encoded.Append(Uri.EscapeDataString(segments[i]));
        }
        return encoded.ToString();
    }

    /// <summary>The query: the server's suffix, then "&amp;" and the extra text when both are set.</summary>
    public static string Query(ConfigUrls server, string? extra)
    {
        var suffix = server.suffix ?? "";
        if (string.IsNullOrEmpty(extra)) return suffix;
        return suffix.Length == 0 ? extra : suffix + "&" + extra;
    }

    /// <summary>The full address of <paramref name="path"/> on the server, built over the base address.</summary>
    public static string Build(ConfigUrls server, string path, string? query)
    {
        var baseUri = new Uri(server.url, UriKind.Absolute);
        var builder = new UriBuilder(baseUri.Scheme, baseUri.Host, baseUri.Port)
        {
            Path = baseUri.AbsolutePath + EncodeURL(path, server.slash),
            Query = query ?? "",
        };
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>A time stamp that makes each list request unique, so caches between us and the server never answer.</summary>
    public static string CacheStamp(DateTime now) => now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
}
