using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Web;

/// <summary>Keeps the body and decodes it as a PNG or JPEG image once it is complete. Bytes that do not decode
/// leave <see cref="Texture"/> null and end the request with a data error naming the address.</summary>
public sealed class DownloadHandlerTexture(bool readable = true) : DownloadHandler
{
    private readonly ReceivedBytes _bytes = new();

    /// <summary>Whether the texture keeps its pixels readable on the CPU.</summary>
    public bool Readable { get; } = readable;

    /// <summary>The decoded image, once the request is done; null when the body was no image.</summary>
    public Texture2D? Texture { get; private set; }

    protected override void ReceiveContentLength(ulong contentLength) => _bytes.Reserve(contentLength);

    protected override byte[]? GetData() => _bytes.ToArray();

    protected override void CompleteContent()
    {
        try
        {
            Texture = Texture2D.Decode(_bytes.ToArray(), "", Source, Readable);
        }
        catch (AssetFormatException ex)
        {
            FailProcessing(ex.Message);
        }
    }

    private protected override bool Accept(ReadOnlySpan<byte> chunk)
    {
        _bytes.Append(chunk);
        return true;
    }

    protected override void Dispose(bool disposing) => _bytes.Clear();
}
