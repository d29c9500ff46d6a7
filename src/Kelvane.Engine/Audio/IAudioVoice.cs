namespace Kelvane.Engine.Audio;

/// <summary>One clip sounding on the device. The engine decides when it ends; the voice only makes the sound.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);

    void SetPaused(bool paused);

    /// <summary>Starts the clip again from the beginning (a non-streamed loop wrapping round).</summary>
    void Restart();

    /// <summary>Silences the voice and frees what it holds; called once.</summary>
    void Stop();
}
