using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Audio;

/// <summary>A clip playing: its position on the engine's real-time clock and the device voice that sounds it.</summary>
internal sealed class AudioVoice(AudioClip clip, bool loop, float volume, IAudioVoice device)
{
    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    public float Volume { get; set; } = volume;

    public IAudioVoice Device { get; } = device;

    /// <summary>Seconds played.</summary>
    public double Position { get; set; }

    public bool Paused { get; set; }

    public bool Finished { get; set; }
}
