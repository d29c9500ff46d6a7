using System.Buffers.Binary;
using System.Text;

namespace Kelvane.TestSupport.Content;

/// <summary>WAV files made in memory for fixtures.</summary>
public static class TestSounds
{
    /// <summary>A 16-bit PCM WAV file of the given interleaved samples (-1 to 1).</summary>
    public static byte[] Wav16(int channels, int frequency, params float[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Clamp(samples[i] * 32768f, short.MinValue, short.MaxValue));
        return Wav(formatCode: 1, channels, frequency, bitsPerSample: 16, data);
    }

    /// <summary>A silent 16-bit mono WAV file of the given length.</summary>
    public static byte[] Silence(float seconds, int frequency = 8000) =>
        Wav16(1, frequency, new float[(int)(seconds * frequency)]);

    /// <summary>A WAV file around raw sample bytes, with any format code and sample size.</summary>
    public static byte[] Wav(int formatCode, int channels, int frequency, int bitsPerSample, byte[] data)
    {
        var blockAlign = channels * bitsPerSample / 8;
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.ASCII, leaveOpen: true))
        {
            writer.Write("RIFF"u8);
            writer.Write(36 + data.Length + (data.Length & 1));
            writer.Write("WAVE"u8);
            writer.Write("fmt "u8);
            writer.Write(16);
            writer.Write((ushort)formatCode);
            writer.Write((ushort)channels);
            writer.Write(frequency);
            writer.Write(frequency * blockAlign);
            writer.Write((ushort)blockAlign);
            writer.Write((ushort)bitsPerSample);
            writer.Write("data"u8);
            writer.Write(data.Length);
            writer.Write(data);
            if ((data.Length & 1) == 1) writer.Write((byte)0);
        }
        return buffer.ToArray();
    }
}
