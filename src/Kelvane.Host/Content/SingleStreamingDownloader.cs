using Kelvane.Engine.Web;

namespace CustomDownloader;

/// <summary>
/// Receive handler that appends the body to a file as it arrives, through one preallocated 256 KiB buffer, so a
/// large package never sits in memory. Runs on the main thread.
/// </summary>
public sealed class SingleStreamingDownloader : DownloadHandlerStreaming
{
    public const int BufferSize = 262144;

    private readonly Stream _fs;
    private long _total;
    private long _receivedLen;

    /// <param name="file">The open target file, positioned at its start; owned by the caller.</param>
    /// <param name="total">The expected length; replaced by the length the server announces.</param>
    public SingleStreamingDownloader(Stream file, long total) : base(new byte[BufferSize])
    {
        _fs = file;
        _total = total;
    }

    public bool IsComplete => _total > 0 && _receivedLen >= _total;

    /// <summary>The request this handler receives for; only the body of a 200 answer reaches the file.</summary>
    internal WebRequest? Request { get; set; }

    /// <summary>0 while no length is known, else the share received, at most 1.</summary>
    protected override float GetProgress() => _total <= 0 ? 0f : (float)Math.Min(1.0, (double)_receivedLen / _total);

    /// <summary>
    /// An empty piece stops the transfer, as does the body of an answer other than 200 (an error page is not
    /// package content); a failing write (a full disk) ends the request as an error.
    /// </summary>
    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (dataLength <= 0 || Request is { ResponseCode: not 200 }) return false;
        _fs.Write(data, 0, dataLength);
        _receivedLen += dataLength;
        return true;
    }

    protected override void ReceiveContentLength(ulong contentLength) => _total = (long)contentLength;

    /// <summary>A complete body counts as all of the expected length.</summary>
    protected override void CompleteContent() => _receivedLen = Math.Max(_total, _receivedLen);
}
