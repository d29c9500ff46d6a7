using System.Buffers;

namespace Kelvane.Engine.Web;

/// <summary>Copies a body stream to a sink piece by piece, waiting for room before reading on.</summary>
internal static class BodyPump
{
    public static async Task CopyAsync(Stream body, IWebResponseSink sink, int chunkSize, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(chunkSize);
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer.AsMemory(0, chunkSize), ct).ConfigureAwait(false)) > 0)
                await sink.ReceiveBodyAsync(buffer.AsMemory(0, read), ct).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
