namespace Kelvane.Engine.Web;

/// <summary>
/// Base of receive handlers that consume the body as it arrives, through a buffer the caller allocates once.
/// Each piece is copied into that buffer on the main thread just before <see cref="DownloadHandler.ReceiveData"/>
/// runs, and never touched again until the next call, so the buffer is the handler's to read during the call.
/// A piece is at most the buffer's length.
/// </summary>
public abstract class DownloadHandlerStreaming : DownloadHandler
{
    private readonly byte[] _buffer;

    protected DownloadHandlerStreaming(byte[] preallocatedBuffer)
    {
        ArgumentNullException.ThrowIfNull(preallocatedBuffer);
        if (preallocatedBuffer.Length == 0)
            throw new ArgumentException("The receive buffer must not be empty.", nameof(preallocatedBuffer));
        _buffer = preallocatedBuffer;
    }

    internal override int ChunkSize => _buffer.Length;

    private protected override bool Accept(ReadOnlySpan<byte> chunk)
    {
        while (!chunk.IsEmpty)
        {
            var length = Math.Min(chunk.Length, _buffer.Length);
            chunk[..length].CopyTo(_buffer);
            if (!InvokeReceiveData(_buffer, length)) return false;
            chunk = chunk[length..];
        }
        return true;
    }
}
