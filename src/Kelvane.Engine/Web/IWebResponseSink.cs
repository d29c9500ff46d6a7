namespace Kelvane.Engine.Web;

/// <summary>
/// Where a transport reports a transfer. Every member may be called from any thread; the request receives the
/// reports on the main thread, in the order they were made, at the start of a later frame.
/// </summary>
public interface IWebResponseSink
{
    /// <summary>The status line and headers arrived; <paramref name="contentLength"/> is the announced length.</summary>
    void ReceiveHead(int statusCode, string? reasonPhrase, IReadOnlyList<KeyValuePair<string, string>> headers,
        long? contentLength);

    /// <summary>
    /// A piece of the body. The bytes are copied by the time the task completes, so the caller may reuse its
    /// buffer from then on. The task completes once the request had room for the piece: a transport awaits it
    /// before reading further, which keeps the bytes waiting for the main thread bounded.
    /// </summary>
    ValueTask ReceiveBodyAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken);

    /// <summary>The whole body arrived.</summary>
    void Complete();

    /// <summary>The transfer broke; <paramref name="error"/> says why (non-empty).</summary>
    void Fail(string error);
}
