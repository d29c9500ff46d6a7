/*
 * Turns the bytes of a WAV file into interleaved float samples in one pass, keeping no state
 * between calls. Decode checks the header and then walks the chunks: ReadFormat validates the fmt
 * chunk into a Format, and the first data chunk ends the walk by handing its bytes and that Format
 * to Convert. The fmt chunk must therefore come before the data chunk, and chunks after the data
 * are not read. Unsupported or inconsistent headers throw AssetFormatException, so Convert relies
 * on its Format without checking it again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kelvane.Engine.Assets;

/// <summary>
/// Decodes RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or in the
/// extensible header. A data chunk that claims more bytes than the file holds (as streaming writers leave it) is
/// read up to the end of the file with a warning; a trailing partial frame is dropped.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <exception cref="AssetFormatException">The file is not a supported WAV file; the message names the field.</exception>
    public static PcmAudio Decode(ReadOnlySpan<byte> data, string file)
    {
        if (!LooksLikeWav(data)) throw new AssetFormatException(file, "", "not a WAV file (no RIFF/WAVE header)");
        Format? format = null;
        // The first chunk follows the 12 bytes of RIFF id, size and WAVE id; the RIFF size itself
        // is not checked.
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data.Slice(offset, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + 8;
            var remaining = data.Length - body;
            if (id == "data")
            {
                if (format is null) throw new AssetFormatException(file, "data", "the data chunk comes before the fmt chunk");
                // The loop condition keeps remaining at zero or more, and the uint and int compare
                // as long, so a size above int.MaxValue lands here and the later casts to int
                // cannot overflow.
                if (size > remaining)
                {
                    AssetLog.Warning($"[AudioClip] {file}: data: the chunk claims {size} bytes, {remaining} remain; reading what is there");
                    size = (uint)remaining;
                }
                return Convert(data.Slice(body, (int)size), format.Value);
            }
            if (size > remaining) throw new AssetFormatException(file, id.Trim(), "the chunk is truncated");
            if (id == "fmt ") format = ReadFormat(data.Slice(body, (int)size), file);
            // Chunks are padded to an even length that the size leaves out: a 5-byte body at 20
            // puts the next header at 26.
            offset = body + (int)size + (int)(size & 1);
        }
        throw new AssetFormatException(file, "data", format is null ? "no fmt chunk" : "no data chunk");
    }

    private static Format ReadFormat(ReadOnlySpan<byte> fmt, string file)
    {
        if (fmt.Length < 16) throw new AssetFormatException(file, "fmt", "the chunk is shorter than 16 bytes");
        var code = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (code == FormatExtensible)
        {
            if (fmt.Length < 26) throw new AssetFormatException(file, "fmt.subFormat", "missing from the extensible header");
            // The extensible header keeps the real format code in the first two bytes of its
            // sub-format field, at offset 24.
            code = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        var supported = code switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => throw new AssetFormatException(file, "fmt.audioFormat", $"format {code} is not PCM or float"),
        };
        if (!supported) throw new AssetFormatException(file, "fmt.bitsPerSample", $"{bits} bits are not supported");
        if (channels == 0) throw new AssetFormatException(file, "fmt.channels", "no channels");
        if (frequency is 0 or > 768000) throw new AssetFormatException(file, "fmt.sampleRate", $"{frequency} Hz is not a usable rate");
        // Convert derives its frame size from channels and bits, so a differing declared size
        // would misplace samples. Stereo at 16 bits must declare 4.
        if (blockAlign != channels * bits / 8)
            throw new AssetFormatException(file, "fmt.blockAlign", $"{blockAlign} does not match {channels} channels of {bits} bits");
        return new Format(code == FormatFloat, channels, (int)frequency, bits);
    }

    private static PcmAudio Convert(ReadOnlySpan<byte> data, Format format)
    {
        var bytesPerSample = format.Bits / 8;
        // Integer division drops a partial frame: 10 bytes of 16-bit stereo give 2 frames, and the
        // last 2 bytes are ignored.
        var frames = data.Length / (bytesPerSample * format.Channels);
        var samples = new float[frames * format.Channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range, while floats pass through unscaled and
            // unclamped. 8-bit samples are unsigned with silence at 128, so 0 gives -1. For 24
            // bits, shifting left then right by 8 extends the sign: bytes 00 00 80 become
            // -8388608, which gives -1.
            samples[i] = (format.IsFloat, format.Bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new PcmAudio(format.Channels, format.Frequency, samples);
    }

    private readonly record struct Format(bool IsFloat, int Channels, int Frequency, int Bits);
}
