using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Web;

/// <summary>
/// Keeps the body and decodes it as a WAV or OGG clip once it is complete; the whole clip is decoded to PCM and
/// plays as a 2D sound. Bytes that do not decode leave <see cref="AudioClip"/> null and end the request with a
/// data error naming the address.
/// </summary>
public sealed class DownloadHandlerAudioClip : DownloadHandler
{
    private readonly ReceivedBytes _bytes = new();

    public DownloadHandlerAudioClip(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        ClipName = clipName;
    }

    public string ClipName { get; }

    /// <summary>The decoded clip, once the request is done; null when the body was no sound.</summary>
    public AudioClip? AudioClip { get; private set; }

    protected override void ReceiveContentLength(ulong contentLength) => _bytes.Reserve(contentLength);

    protected override byte[]? GetData() => _bytes.ToArray();

    protected override void CompleteContent()
    {
        try
        {
            AudioClip = AudioClip.Decode(_bytes.ToArray(), ClipName, Source);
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
