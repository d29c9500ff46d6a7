using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Assets;

/// <summary>
/// A sound decoded to PCM: interleaved float samples from -1 to 1, with its channel count and frequency. Clips
/// decoded from a file keep the file's bytes (<see cref="EncodedData"/>) so a streaming backend can play them from
/// its own memory.
/// </summary>
[LuaBound]
public sealed class AudioClip : EngineObject
{
    private float[] _samples;

    private AudioClip(string name, int channels, int frequency, float[] samples, AudioClipFormat format,
        byte[] encoded)
        : base(name)
    {
        Channels = channels;
        Frequency = frequency;
        Samples = samples.Length / channels;
        _samples = samples;
        EncodedFormat = format;
        EncodedData = encoded;
        LiveAssets.TrackOnThisThread(this);
    }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    public AudioClipFormat EncodedFormat { get; }

    /// <summary>The file the clip was decoded from; empty for clips made in code and once destroyed.</summary>
    public ReadOnlyMemory<byte> EncodedData { get; private set; }

    /// <summary>A silent clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        return new AudioClip(name, channels, frequency, new float[lengthSamples * channels], AudioClipFormat.Pcm, []);
    }

    /// <summary>Decodes WAV or OGG bytes; logs an error naming <paramref name="name"/> and returns null on failure.</summary>
    public static AudioClip? FromEncoded(byte[] data, string name)
    {
        try
        {
            return Decode(data, name, name);
        }
        catch (AssetFormatException ex)
        {
            AssetLog.Error($"[AudioClip] {ex.Message}");
            return null;
        }
    }

    /// <exception cref="AssetFormatException">The bytes are not a supported WAV or Ogg Vorbis file.</exception>
    public static AudioClip Decode(byte[] data, string name, string file)
    {
        ArgumentNullException.ThrowIfNull(data);
        AudioClipFormat format;
        PcmAudio pcm;
        if (WavDecoder.LooksLikeWav(data))
        {
            format = AudioClipFormat.Wav;
            pcm = WavDecoder.Decode(data, file);
        }
        else if (OggDecoder.LooksLikeOgg(data))
        {
            format = AudioClipFormat.Ogg;
            pcm = OggDecoder.Decode(data, file);
        }
        else
        {
            throw new AssetFormatException(file, "", "not a WAV or OGG file");
        }
        return new AudioClip(name, pcm.Channels, pcm.Frequency, pcm.Samples, format, data);
    }

    /// <summary>
    /// Copies interleaved samples starting at sample frame <paramref name="offsetSamples"/> into
    /// <paramref name="data"/>; what lies past the end of the clip reads as silence. False once destroyed.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (IsGone || offsetSamples < 0) return false;
        var start = Math.Min((long)offsetSamples * Channels, _samples.Length);
        var count = (int)Math.Min(data.Length, _samples.Length - start);
        _samples.AsSpan((int)start, count).CopyTo(data);
        data.AsSpan(count).Clear();
        return true;
    }

    /// <summary>Writes interleaved samples from sample frame <paramref name="offsetSamples"/>; what does not fit is dropped.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (IsGone || offsetSamples < 0) return false;
        var start = Math.Min((long)offsetSamples * Channels, _samples.Length);
        var count = (int)Math.Min(data.Length, _samples.Length - start);
        data.AsSpan(0, count).CopyTo(_samples.AsSpan((int)start));
        return true;
    }

    protected override void OnGone()
    {
        _samples = [];
        EncodedData = ReadOnlyMemory<byte>.Empty;
    }
}
