using System.Globalization;

namespace Kelvane.Engine.Web;

/// <summary>Reads a file as if it were an answer: status 200 with its length, then its bytes. A file that cannot
/// be opened is a failure (no status).</summary>
internal static class FileTransfer
{
    public static async Task RunAsync(string path, WebTransferRequest request, IWebResponseSink sink,
        CancellationToken ct)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1,
                FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            sink.Fail(WebErrors.CannotReadFile(path, ex.Message));
            return;
        }
        await using (file.ConfigureAwait(false))
        {
            var length = file.Length;
            var maxBytes = request.Limits.MaxBodyBytes;
            if (maxBytes > 0 && length > maxBytes)
            {
                sink.Fail(WebErrors.BodyTooLarge(maxBytes));
                return;
            }
            sink.ReceiveHead(200, "OK", [new("Content-Length", length.ToString(CultureInfo.InvariantCulture))], length);
            if (await BodyPump.CopyAsync(file, sink, request.ChunkSize, null, maxBytes, ct).ConfigureAwait(false)) sink.Complete();
        }
    }
}
