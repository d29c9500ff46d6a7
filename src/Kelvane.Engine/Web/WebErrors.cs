namespace Kelvane.Engine.Web;

/// <summary>The error texts a web request reports. Every failure has a non-empty text.</summary>
public static class WebErrors
{
    public const string Timeout = "Request timeout";

    public const string Aborted = "Request aborted";

    public const string StoppedByHandler = "Request stopped by its receive handler";

    public const string CannotResolveHost = "Cannot resolve destination host";

    public const string CannotConnect = "Cannot connect to destination host";

    public const string SecureConnectionFailed = "Secure connection failed";

    public const string MalformedAddress = "Malformed address";

    public const string UnsupportedAddress = "Unsupported address scheme";

    public const string ConnectTimeout = "Connect timeout";

    public const string TooManyRedirects = "Too many redirects";

    /// <summary>No byte (or fewer than <paramref name="bytes"/>) arrived for that many seconds.</summary>
    public static string IdleTimeout(int seconds, int bytes = 1) =>
        bytes <= 1 ? $"No data received for {seconds} s" : $"Less than {bytes} bytes received in {seconds} s";

    /// <summary>The body is (or was announced as) longer than the request accepts.</summary>
    public static string BodyTooLarge(long limit) => $"Body larger than the limit of {limit} bytes";

    public static string RedirectRefused(string address, string reason) => $"Redirect to {address} refused: {reason}";

    /// <summary>The body stopped before its end: the connection closed or was reset.</summary>
    public static string Interrupted(string detail) => $"Transfer interrupted: {detail}";

    public static string CannotReadFile(string path, string detail) => $"Cannot read file {path}: {detail}";

    public static string HandlerFailed(string detail) => $"Receive handler failed: {detail}";

    /// <summary>The text of an error status, in the form of a status line.</summary>
    public static string HttpStatus(long code, string? reason) =>
        string.IsNullOrEmpty(reason) ? $"HTTP/1.1 {code}" : $"HTTP/1.1 {code} {reason}";
}
