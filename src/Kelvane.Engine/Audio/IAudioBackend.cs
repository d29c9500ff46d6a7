using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Audio;

/// <summary>An audio device. Called on the engine's thread only.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound reaches a device.</summary>
    bool IsDeviceReady { get; }

    /// <summary>Starts <paramref name="clip"/>; a looping voice may loop on the device by itself.</summary>
    IAudioVoice Start(AudioClip clip, bool loop, float volume);

    void SetMasterVolume(float volume);

    /// <summary>Called once per frame (streams refill here).</summary>
    void Update();
}
