using Kelvane.Engine.Web;

namespace Kelvane.Content;

/// <summary>
/// The bounds every request to a content server carries, from the launch configuration: a connect and an idle
/// time-out (less than 1 KiB within it is a stall), a cap on bodies kept in memory, and the server address rule for every redirect hop (at most 5). A
/// hostile or broken server can then neither hang a fetch nor fill the memory, nor send it anywhere a server
/// entry could not point.
/// </summary>
internal static class ContentRequests
{
    public const int MostRedirects = 5;

    /// <summary>A transfer that brings less than this within an idle time-out has stalled: a drip of a byte a second
    /// would otherwise keep a download (and the launch waiting for it) going for hours.</summary>
    public const int AliveBytes = 1024;

    /// <summary>A GET kept in memory: capped at the configured size; <paramref name="totalSeconds"/> above 0 bounds it as a whole.</summary>
    public static WebRequest InMemory(string address, int totalSeconds)
    {
        var config = AppConst.config;
        var request = WebRequest.Get(address);
        request.Limits = Limits(config.maxMemoryDownloadBytes);
        if (totalSeconds > 0) request.Timeout = totalSeconds;
        return request;
    }

    /// <summary>The configured limits with this body cap (0: none).</summary>
    public static TransferLimits Limits(long maxBodyBytes)
    {
        var config = AppConst.config;
        var allowInsecureHttp = config.allowInsecureHttp;
        return new TransferLimits
        {
            ConnectTimeoutSeconds = Math.Max(0, config.connectTimeoutSeconds),
            IdleTimeoutSeconds = Math.Max(0, config.idleTimeoutSeconds),
            IdleBytes = AliveBytes,
            MaxBodyBytes = Math.Max(0, maxBodyBytes),
            MaxRedirects = MostRedirects,
            RedirectRule = uri => ConfigUrls.AddressRefusal(uri, allowInsecureHttp),
        };
    }

    /// <summary>What a failed request got, for the log: its status when one arrived, and its error text.</summary>
    public static string Outcome(WebRequest request)
    {
        var status = request.ResponseCode > 0 ? "status " + request.ResponseCode : "no status";
        return string.IsNullOrEmpty(request.Error) ? status : status + ", " + request.Error;
    }
}
