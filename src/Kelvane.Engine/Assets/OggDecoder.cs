using NVorbis;

namespace Kelvane.Engine.Assets;

/// <summary>Decodes Ogg Vorbis files to float PCM.</summary>
internal static class OggDecoder
{
    public static bool LooksLikeOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <exception cref="AssetFormatException">The bytes are not a decodable Ogg Vorbis stream.</exception>
    public static PcmAudio Decode(byte[] data, string file)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
                throw new AssetFormatException(file, "", "the Vorbis header has no channels or no sample rate");
            // The header's length only sizes the first buffer, and never beyond a few seconds: a hostile header
            // must not cause a huge allocation before a single sample was decoded.
            var expected = Math.Clamp(reader.TotalSamples * reader.Channels, 0, 1 << 20);
            var samples = new List<float>((int)expected);
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
            return new PcmAudio(reader.Channels, reader.SampleRate, [.. samples]);
        }
        catch (Exception ex) when (ex is not (AssetFormatException or OutOfMemoryException))
        {
            throw new AssetFormatException(file, "", $"not a decodable Ogg Vorbis file: {ex.Message}", ex);
        }
    }
}
