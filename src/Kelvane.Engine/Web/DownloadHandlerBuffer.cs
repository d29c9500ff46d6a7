namespace Kelvane.Engine.Web;

/// <summary>Keeps the whole body in memory: <see cref="DownloadHandler.Data"/> and <see cref="DownloadHandler.Text"/>
/// give what arrived so far, the complete body once the request is done.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private readonly ReceivedBytes _bytes = new();

    protected override void ReceiveContentLength(ulong contentLength) => _bytes.Reserve(contentLength);

    protected override byte[]? GetData() => _bytes.ToArray();

    private protected override bool Accept(ReadOnlySpan<byte> chunk)
    {
        _bytes.Append(chunk);
        return true;
    }

    protected override void Dispose(bool disposing) => _bytes.Clear();
}
