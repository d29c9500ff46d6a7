using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Audio;

/// <summary>
/// The sound of one engine. It keeps every playing voice and moves it on by the frame's real (unscaled) time at
/// the start of each frame, so play state follows the clip length the same way with or without a device: a
/// non-looping voice ends once it has played its clip's length. Pausing all holds every voice where it is.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    private readonly List<AudioVoice> _voices = [];
    private IAudioBackend _backend = new NullAudioBackend();
    private float _listenerVolume = 1f;
    private bool _pausedAll;

    private AudioSystem(GameEngine engine)
    {
        _engine = engine;
        engine.AddHook(FrameHook.FrameStart, Advance, FrameHookOrder.Audio);
        engine.Quitting += StopAll;
    }

    public static AudioSystem For(GameEngine engine) => engine.Services.Get(static e => new AudioSystem(e));

    public static AudioSystem Current => For(GameEngine.Current);

    /// <summary>The device; replacing it stops what plays on the old one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            StopAll();
            _backend = value;
            _backend.SetMasterVolume(_listenerVolume);
        }
    }

    /// <summary>The volume of all sound, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_listenerVolume);
        }
    }

    public bool PausedAll
    {
        get => _pausedAll;
        set
        {
            if (_pausedAll == value) return;
            _pausedAll = value;
            foreach (var voice in _voices) voice.Device.SetPaused(value || voice.Paused);
        }
    }

    public int PlayingCount => _voices.Count;

    internal AudioVoice? Play(AudioClip? clip, bool loop, float volume)
    {
        if (!Objects.EngineObject.IsAlive(clip)) return null;
        var voice = new AudioVoice(clip, loop, volume, _backend.Start(clip, loop, Math.Clamp(volume, 0f, 1f)));
        if (_pausedAll) voice.Device.SetPaused(true);
        _voices.Add(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (voice.Finished) return;
        voice.Finished = true;
        _voices.Remove(voice);
        voice.Device.Stop();
    }

    internal void SetPaused(AudioVoice voice, bool paused)
    {
        voice.Paused = paused;
        voice.Device.SetPaused(paused || _pausedAll);
    }

    internal static void SetVolume(AudioVoice voice, float volume)
    {
        voice.Volume = volume;
        voice.Device.SetVolume(Math.Clamp(volume, 0f, 1f));
    }

    private void Advance()
    {
        _backend.Update();
        if (_pausedAll || _voices.Count == 0) return;
        var seconds = (double)_engine.Time.DeltaRealTicks / TimeSpan.TicksPerSecond;
        foreach (var voice in _voices.ToArray())
        {
            if (voice.Paused) continue;
            if (!Objects.EngineObject.IsAlive(voice.Clip))
            {
                Stop(voice);
                continue;
            }
            voice.Position += seconds;
            var length = (double)voice.Clip.Samples / voice.Clip.Frequency;
            if (voice.Position < length) continue;
            if (!voice.Loop || length <= 0)
            {
                Stop(voice);
                continue;
            }
            voice.Position %= length;
            voice.Device.Restart();
        }
    }

    private void StopAll()
    {
        foreach (var voice in _voices.ToArray()) Stop(voice);
    }
}
