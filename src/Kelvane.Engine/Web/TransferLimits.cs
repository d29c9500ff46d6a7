namespace Kelvane.Engine.Web;

/// <summary>
/// What a transfer may take besides its total time-out: seconds to connect, seconds without a byte, body bytes,
/// and redirect hops, each of which must pass <see cref="RedirectRule"/>. Zero means no limit for the time-outs
/// and the body.
/// </summary>
public sealed record TransferLimits
{
    /// <summary>At most 5 hops, none from https to plain http; no time-outs, no body cap.</summary>
    public static TransferLimits Default { get; } = new();

    public int ConnectTimeoutSeconds { get; init; }

    /// <summary>Seconds the transfer may go without receiving <see cref="IdleBytes"/> (waiting for the head included).</summary>
    public int IdleTimeoutSeconds { get; init; }

    /// <summary>
    /// The bytes that must arrive within each idle time-out for the transfer to count as alive: 1 ends only a
    /// silent transfer, more also ends one that drips (a byte a second keeps no download going).
    /// </summary>
    public int IdleBytes { get; init; } = 1;

    /// <summary>The largest body accepted: a longer announced length is refused before the body is read, and a
    /// body that grows past it ends the transfer.</summary>
    public long MaxBodyBytes { get; init; }

    public int MaxRedirects { get; init; } = 5;

    /// <summary>Why a redirect hop to this address is refused, or null to follow it. Runs on the transport's
    /// thread. Without a rule, hops to http(s) are followed except from https to plain http.</summary>
    public Func<Uri, string?>? RedirectRule { get; init; }
}
