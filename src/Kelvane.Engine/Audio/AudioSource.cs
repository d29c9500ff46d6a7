using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Audio;

/// <summary>
/// Plays a clip from its object. <see cref="Play"/> (re)starts the source's clip; <see cref="PlayOneShot"/> adds
/// a clip that plays out beside it. <see cref="IsPlaying"/> stays true until a non-looping clip has played its
/// length on the engine's real-time clock (paused time does not count). Disabling or destroying the source stops it.
/// </summary>
[LuaBound]
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _oneShots = [];
    private AudioVoice? _main;
    private float _volume = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    /// <summary>Starts the clip when the source is enabled the first time.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>0 to 1; applies to the playing clip at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_main is { Finished: false }) AudioSystem.SetVolume(_main, _volume);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (_main is { Finished: false, Paused: false }) return true;
            _oneShots.RemoveAll(v => v.Finished);
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Seconds into the source's clip.</summary>
    public float Time => _main is { Finished: false } ? (float)_main.Position : 0f;

    public void Play()
    {
        StopMain();
        if (!IsActiveAndEnabled) return;
        _main = AudioSystem.For(Engine).Play(Clip, _loop, _volume);
    }

    public void Stop()
    {
        StopMain();
        foreach (var voice in _oneShots) AudioSystem.For(Engine).Stop(voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main is { Finished: false }) AudioSystem.For(Engine).SetPaused(_main, true);
    }

    public void UnPause()
    {
        if (_main is { Finished: false }) AudioSystem.For(Engine).SetPaused(_main, false);
    }

    /// <summary>Plays <paramref name="clip"/> once beside the source's own clip, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        var voice = AudioSystem.For(Engine).Play(clip, false, _volume * volumeScale);
        if (voice is not null) _oneShots.Add(voice);
    }

    /// <summary>Plays a clip once from a temporary object at <paramref name="position"/>, destroyed when it ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (!IsAlive(clip)) return;
        var holder = new SceneObject("One shot audio");
        holder.Transform.Position = position;
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        holder.AddComponent<RemoveWhenSilent>();
    }

    protected override void OnEnable()
    {
        if (!PlayOnAwake || _main is not null) return;
        Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Destroys its object once the object's source has finished (real time, whatever the time scale).</summary>
    private sealed class RemoveWhenSilent : Behaviour
    {
        protected override void Update()
        {
            if (GetComponent<AudioSource>() is not { IsPlaying: true }) SceneObject.Destroy(SceneObject);
        }
    }

    private void StopMain()
    {
        if (_main is not null) AudioSystem.For(Engine).Stop(_main);
        _main = null;
    }
}
