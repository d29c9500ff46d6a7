namespace Kelvane.Engine.Web;

/// <summary>
/// Moves one request's answer from its source to the request. The engine's standard transport reads http(s)
/// over one shared client and files from disk on the thread pool; tests plug in scripted transports.
/// </summary>
public interface IWebTransport
{
    /// <summary>
    /// Starts a transfer and returns at once. Called on the main thread. Everything that happens is reported
    /// through <paramref name="sink"/>, from any thread: at most one head, then body pieces, then exactly one of
    /// complete or fail. Once <paramref name="abort"/> is cancelled the request has already ended and the
    /// transport only has to stop.
    /// </summary>
    void Start(WebTransferRequest request, IWebResponseSink sink, CancellationToken abort);
}
