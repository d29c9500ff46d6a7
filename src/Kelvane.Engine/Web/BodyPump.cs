using System.Buffers;

namespace Kelvane.Engine.Web;

/// <summary>
/// Copies a body stream to a sink piece by piece, waiting for room before reading on. Every piece counts for the
/// idle watch; a body that grows past <paramref name="maxBytes"/> (when above 0) ends the copy as refused.
/// </summary>
internal static class BodyPump
{
    /// <summary>False when the body passed the cap (the sink was told); true once the stream ended.</summary>
    public static async Task<bool> CopyAsync(Stream body, IWebResponseSink sink, int chunkSize, IdleWatch? idle,
        long maxBytes, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(chunkSize);
        try
        {
            long total = 0;
            int read;
            while ((read = await body.ReadAsync(buffer.AsMemory(0, chunkSize), ct).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (maxBytes > 0 && total > maxBytes)
                {
                    sink.Fail(WebErrors.BodyTooLarge(maxBytes));
                    return false;
                }
                var queued = sink.ReceiveBodyAsync(buffer.AsMemory(0, read), ct);
                if (!queued.IsCompleted)
                {
                    // The request has no room: the wait is the main thread's, not the server's.
                    idle?.Pause();
                    await queued.ConfigureAwait(false);
                    idle?.Restart();
                }
                idle?.Received(read);
            }
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
