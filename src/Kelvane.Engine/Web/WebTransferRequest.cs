namespace Kelvane.Engine.Web;

/// <summary>What a transport needs to know about one request.</summary>
/// <param name="Url">The address exactly as the caller gave it.</param>
/// <param name="Method">The request method ("GET").</param>
/// <param name="Headers">Request headers in the order they were set.</param>
/// <param name="TimeoutSeconds">Seconds the whole transfer may take; 0 for no limit.</param>
/// <param name="ChunkSize">The largest body piece worth reading at once for this request's receive handler.</param>
/// <param name="Limits">Connect and idle time-outs, body cap and redirect rule.</param>
public sealed record WebTransferRequest(
    string Url,
    string Method,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    int TimeoutSeconds,
    int ChunkSize,
    TransferLimits? Limits = null)
{
    /// <summary>The limits that apply: the request's own, or the defaults.</summary>
    public TransferLimits Limits { get; init; } = Limits ?? TransferLimits.Default;
}
