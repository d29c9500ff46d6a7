namespace Kelvane.Engine.Web;

/// <summary>The main-thread side of a transfer: what <see cref="ResponseMailbox"/> delivers to.</summary>
internal interface IResponseReceiver
{
    void OnHead(ResponseHead head);

    void OnBody(ReadOnlySpan<byte> chunk);

    /// <summary>The transfer ended: <paramref name="error"/> is null when the whole body arrived.</summary>
    void OnEnd(string? error);
}
