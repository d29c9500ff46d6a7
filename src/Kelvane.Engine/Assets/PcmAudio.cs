namespace Kelvane.Engine.Assets;

/// <summary>Decoded sound: interleaved float samples from -1 to 1.</summary>
internal sealed record PcmAudio(int Channels, int Frequency, float[] Samples)
{
    /// <summary>Sample frames (samples per channel).</summary>
    public int Frames => Samples.Length / Channels;
}
