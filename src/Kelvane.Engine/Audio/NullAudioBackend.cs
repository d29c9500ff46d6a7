using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Audio;

/// <summary>No device: voices are silent, while the engine still tracks what plays and for how long.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsDeviceReady => false;

    public IAudioVoice Start(AudioClip clip, bool loop, float volume) => SilentVoice.Instance;

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();

        public void SetVolume(float volume)
        {
        }

        public void SetPaused(bool paused)
        {
        }

        public void Restart()
        {
        }

        public void Stop()
        {
        }
    }
}
