/*
 * Checks that sound files decode to the expected floats and that damaged ones are refused with a
 * reason. WAV input is built in memory, with Samples encoding known values and TestSounds adding
 * the header, while the Ogg case reads a fixture from disk. Decode is used where a clip is
 * expected, and FromEncoded where a bad file must give null and a log entry, which the tests read
 * from the engine they share with the decoder.
 */
using System.Buffers.Binary;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Logging;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Engine.Tests.Assets;

public class AudioClipTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Encodes values as little-endian samples, the reverse of what the decoder does. Values must
    /// lie from -1 up to but not including 1, because 1 itself does not fit the integer formats: in
    /// 8 bits it would be 256.
    /// </summary>
    private static byte[] Samples(int bits, bool isFloat, params double[] values)
    {
        var size = bits / 8;
        var data = new byte[values.Length * size];
        for (var i = 0; i < values.Length; i++)
        {
            var slot = data.AsSpan(i * size);
            var v = values[i];
            switch (isFloat, bits)
            {
                case (true, 32): BinaryPrimitives.WriteSingleLittleEndian(slot, (float)v); break;
                case (true, _): BinaryPrimitives.WriteDoubleLittleEndian(slot, v); break;
                // Eight-bit WAV samples are unsigned with silence at 128, so 0.5 becomes 192 and
                // -1 becomes 0.
                case (false, 8): slot[0] = (byte)(128 + v * 128); break;
                case (false, 16): BinaryPrimitives.WriteInt16LittleEndian(slot, (short)(v * 32768)); break;
                case (false, 24):
                    // There is no 24-bit integer type, so the low three bytes are written by hand,
                    // lowest first: 0.5 is 0x400000, stored as 00 00 40.
                    var s24 = (int)(v * 8388608);
                    slot[0] = (byte)s24; slot[1] = (byte)(s24 >> 8); slot[2] = (byte)(s24 >> 16);
                    break;
                default: BinaryPrimitives.WriteInt32LittleEndian(slot, (int)(v * 2147483648.0)); break;
            }
        }
        return data;
    }

    /// <summary>
    /// The format code goes into the header: 1 is integer PCM and 3 is floating point.
    /// </summary>
    [Theory]
    [InlineData(1, 8, false)]
    [InlineData(1, 16, false)]
    [InlineData(1, 24, false)]
    [InlineData(1, 32, false)]
    [InlineData(3, 32, true)]
    [InlineData(3, 64, true)]
    public void Wav_decodes_each_sample_format_to_the_same_floats(int code, int bits, bool isFloat)
    {
        var wav = TestSounds.Wav(code, channels: 2, frequency: 8000, bits, Samples(bits, isFloat, 0, 0.5, -0.5, -1, 0.25, 0));
        var clip = AudioClip.Decode(wav, "click", "Sounds/click.wav");
        // Samples counts per channel: six values on two channels are 3, which at 8000 Hz last
        // 3/8000 s.
        Assert.Equal((2, 8000, 3, AudioClipFormat.Wav), (clip.Channels, clip.Frequency, clip.Samples, clip.EncodedFormat));
        Assert.Equal(3 / 8000f, clip.Length);
        var data = new float[6];
        Assert.True(clip.GetData(data, 0));
        // Rounding to two places lets one expected list serve formats of different precision.
        Assert.Equal([0, 0.5f, -0.5f, -1, 0.25f, 0], data.Select(f => MathF.Round(f, 2)));
        Assert.Equal(wav, clip.EncodedData.ToArray());
    }

    [Fact]
    public void Get_data_from_an_offset_reads_silence_past_the_end()
    {
        var clip = AudioClip.Decode(TestSounds.Wav16(1, 100, 0.5f, 0.25f, -0.5f), "c", "c.wav");
        var data = new float[3];
        // The offset skips one of three samples, leaving two to read; the third slot must be
        // filled with zero.
        clip.GetData(data, 1);
        Assert.Equal([0.25f, -0.5f, 0f], data);
    }

    [Fact]
    public void Ogg_vorbis_decodes_with_its_length_and_channels()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "tone.ogg"));
        var clip = AudioClip.Decode(bytes, "tone", "tone.ogg");
        Assert.Equal((2, 22050, AudioClipFormat.Ogg), (clip.Channels, clip.Frequency, clip.EncodedFormat));
        Assert.Equal(0.25f, clip.Length, 2);
        // Room for both channels, since the sample count covers one.
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        Assert.InRange(data.Max(), 0.2f, 0.5f);
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_is_read_to_the_end_with_a_warning()
    {
        var wav = TestSounds.Wav16(1, 8000, 0.5f, 0.5f, 0.5f, 0.5f);
        // Offset 40 holds the data chunk's size in this 44-byte header. The claim is far beyond
        // the file, yet the four real samples must still be read.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), 0xFFFFFFFF);
        Assert.Equal(4, AudioClip.Decode(wav, "s", "s.wav").Samples);
        Assert.Contains(_engine.Logs.Entries, e => e.Text.StartsWith("[AudioClip] s.wav: data: the chunk claims"));
    }

    /// <summary>
    /// The first item only labels the case. The two cuts are chosen by header layout: 30 bytes end
    /// inside the fmt chunk, whose body starts at 20, and 36 bytes end right after it, before any
    /// data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "not audio", "ID3 mp3?"u8.ToArray(), "music.mp3: not a WAV or OGG file" },
        { "adpcm", TestSounds.Wav(2, 1, 8000, 4, [0, 0]), "music.mp3: fmt.audioFormat: format 2 is not PCM or float" },
        { "12 bits", TestSounds.Wav(1, 1, 8000, 12, [0, 0]), "music.mp3: fmt.bitsPerSample: 12 bits are not supported" },
        { "no channels", TestSounds.Wav(1, 0, 8000, 16, []), "music.mp3: fmt.channels: no channels" },
        { "fmt cut", TestSounds.Wav16(1, 8000, 0)[..30], "music.mp3: fmt: the chunk is truncated" },
        { "no data", TestSounds.Wav16(1, 8000, 0)[..36], "music.mp3: data: no data chunk" },
        { "broken ogg", "OggS and nothing sensible after it"u8.ToArray(), "music.mp3: not a decodable Ogg Vorbis file" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bad_sound_files_give_none_with_file_and_field_logged(string _, byte[] bytes, string reason)
    {
        Assert.Null(AudioClip.FromEncoded(bytes, "music.mp3"));
        // Single also requires that one bad file logs one error and no more.
        Assert.StartsWith($"[AudioClip] {reason}", Assert.Single(_engine.Logs.Texts(LogType.Error)));
    }

    [Fact]
    public void A_clip_made_in_code_takes_samples_and_a_destroyed_clip_gives_none()
    {
        // Four samples on one channel at 4 Hz make one second; writing two at offset 2 leaves the
        // first two silent.
        var clip = AudioClip.Create("beep", 4, 1, 4);
        Assert.Equal(1f, clip.Length);
        clip.SetData([0.1f, 0.2f], 2);
        var data = new float[4];
        clip.GetData(data, 0);
        Assert.Equal([0, 0, 0.1f, 0.2f], data);
        clip.MarkGone();
        Assert.False(clip.GetData(data, 0));
    }
}
