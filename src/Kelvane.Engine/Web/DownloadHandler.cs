using System.Text;

namespace Kelvane.Engine.Web;

/// <summary>
/// Receives the body of a web request. Every callback runs on the main thread, in order: the content length
/// (when the answer announces one), the data, then <see cref="CompleteContent"/> once the whole body arrived. A
/// transfer that breaks or is aborted gets no completion call.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>Pieces of this size are read by default: large enough for fast links, small enough to stay cheap.</summary>
    internal const int DefaultChunkSize = 64 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Only the engine's own handlers derive from this class; custom handlers derive from
    /// <see cref="DownloadHandlerStreaming"/>.</summary>
    private protected DownloadHandler()
    {
    }

    /// <summary>True once the whole body arrived and <see cref="CompleteContent"/> ran.</summary>
    public bool IsDone { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The length the answer announced; 0 until then.</summary>
    public ulong ContentLength { get; private set; }

    /// <summary>Bytes handed to this handler so far.</summary>
    public ulong ReceivedLength { get; private set; }

    /// <summary>The received bytes, where this handler keeps them; otherwise null.</summary>
    public byte[]? Data => GetData();

    /// <summary>The received bytes as UTF-8 text (a leading byte-order mark dropped); null where no bytes are
    /// kept.</summary>
    public string? Text => GetText();

    /// <summary>Why the handler could not use the complete body (an image that does not decode); null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>The address of the request, without its query: names the body in error texts.</summary>
    internal string Source { get; set; } = "";

    /// <summary>The piece size the transport should read for this handler.</summary>
    internal virtual int ChunkSize => DefaultChunkSize;

    /// <summary>0 to 1: the share of the announced length received; 0 while no length is known.</summary>
    public float Progress => GetProgress();

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A piece of the body: the first <paramref name="dataLength"/> bytes of <paramref name="data"/>.
    /// Return false to stop the transfer.</summary>
    protected virtual bool ReceiveData(byte[] data, int dataLength) => true;

    /// <summary>The answer announced its length; called before the first data.</summary>
    protected virtual void ReceiveContentLength(ulong contentLength)
    {
    }

    /// <summary>The whole body arrived.</summary>
    protected virtual void CompleteContent()
    {
    }

    protected virtual float GetProgress() =>
        ContentLength == 0 ? 0f : (float)Math.Min(1.0, (double)ReceivedLength / ContentLength);

    protected virtual byte[]? GetData() => null;

    protected virtual string? GetText()
    {
        var data = GetData();
        if (data is null) return null;
        var body = data.AsSpan();
        var byteOrderMark = "\uFEFF"u8;
        if (body.StartsWith(byteOrderMark)) body = body[byteOrderMark.Length..];
        return Utf8.GetString(body);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Takes one piece of the body; false stops the transfer.</summary>
    private protected abstract bool Accept(ReadOnlySpan<byte> chunk);

    /// <summary>Marks the complete body as unusable; the request then ends with this error.</summary>
    private protected void FailProcessing(string error) => Error = error;

    /// <summary>Hands a piece to <see cref="ReceiveData"/> through the handler's own buffer.</summary>
    private protected bool InvokeReceiveData(byte[] data, int dataLength) => ReceiveData(data, dataLength);

    internal void NoticeContentLength(ulong contentLength)
    {
        ContentLength = contentLength;
        ReceiveContentLength(contentLength);
    }

    internal bool Deliver(ReadOnlySpan<byte> chunk)
    {
        ReceivedLength += (ulong)chunk.Length;
        return Accept(chunk);
    }

    internal void NoticeComplete()
    {
        IsDone = true;
        CompleteContent();
    }
}
