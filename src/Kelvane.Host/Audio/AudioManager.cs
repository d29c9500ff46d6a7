using System.Collections;
using System.Numerics;
using Kelvane.Content;
using Kelvane.Engine.Audio;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Web;
using EngineAudioClip = Kelvane.Engine.Assets.AudioClip;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// The process-wide player of the apps' sounds: one-shot sound effects (each on a short-lived object of its own),
/// music tracks known by a generated id and by their path, and one background music channel. Clips come from the
/// resource folder or, with <see cref="LoadPath.StreamingAssets"/>, from files (the data directory's copy first).
/// </summary>
[LuaBound]
public sealed partial class AudioManager : SingleInstanceBehaviour<AudioManager>
{
    public const string ObjectName = "[AudioManager]";

    private const float Audible = 0.01f;

    internal readonly Dictionary<string, AudioSource> m_musicAudio = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AudioSource> m_musicPathAudio = new(StringComparer.Ordinal);
    private readonly List<string> m_removeGuids = [];
    private readonly HashSet<string> _musicLoading = new(StringComparer.Ordinal);
    private AudioSource m_musicAS = null!;

    /// <summary>Where clips come from.</summary>
    public enum LoadPath
    {
        Resources = 0,
        StreamingAssets = 1,
    }

    public LoadPath loadPath = LoadPath.Resources;

    /// <summary>Put before every clip path when the call's useSearchPath is true.</summary>
    public string searchPath = "";

    public static AudioManager Instance => GetOrCreate(ObjectName);

    /// <summary>The volume of all sound (the listener), 0 to 1.</summary>
    public float volume
    {
        get => AudioListener.Volume;
        set => AudioListener.Volume = value;
    }

    public float bgMusicVolume
    {
        get => m_musicAS.Volume;
        set => m_musicAS.Volume = value;
    }

    public AudioSource BgmAudioSource => m_musicAS;

    protected override void OnInstanceAwake()
    {
        SceneObject.Name = ObjectName;
        m_musicAS = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        m_musicAS.Loop = true;
        m_musicAS.PlayOnAwake = false;
    }

    /// <summary>Removes finished tracks: every one whose source is gone, or neither loops nor plays.</summary>
    protected override void FixedUpdate()
    {
        if (m_musicAudio.Count == 0) return;
        m_removeGuids.Clear();
        foreach (var (id, source) in m_musicAudio)
            if (!IsAlive(source) || (!source.Loop && !source.IsPlaying)) m_removeGuids.Add(id);
        foreach (var id in m_removeGuids) StopMusicByGUID(id);
    }

    public void PlaySoundEffect(string path, float volume = 1f, float delay = 0f, bool useSearchPath = true)
    {
        if (AudioListener.Volume < Audible) return;
        GetClip(path, useSearchPath, clip => PlaySoundEffect(clip, volume, delay), warnMissing: true);
    }

    public void PlaySoundEffect(EngineAudioClip? clip, float volume = 1f, float delay = 0f)
    {
        if (clip is null || AudioListener.Volume < Audible) return;
        var effect = NewChild(clip.Name);
        var source = effect.AddComponent<AudioSource>();
        source.Loop = false;
        source.Volume = volume;
        source.Clip = clip;
        if (delay <= 0f)
        {
            source.Play();
            SceneObject.Destroy(effect, clip.Length);
            return;
        }
        StartRoutine(PlayDelayed(source, effect, clip.Length, delay));
    }

    /// <summary>
    /// Stops the first effect (not looping) whose object name contains <paramref name="path"/>. An effect already
    /// stopped this frame (its object goes at the end of the frame) does not count, so each call stops one more.
    /// </summary>
    public void StopSoundEffect(string path)
    {
        foreach (var source in GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            var effect = source.SceneObject;
            if (effect == SceneObject || effect.IsDestroyPending || source.Loop ||
                !effect.Name.Contains(path, StringComparison.Ordinal))
                continue;
            source.Stop();
            SceneObject.Destroy(effect);
            return;
        }
    }

    private IEnumerator PlayDelayed(AudioSource source, SceneObject effect, float length, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsAlive(source)) source.Play();
        yield return new WaitForSeconds(length);
        if (IsAlive(effect)) SceneObject.Destroy(effect);
    }

    private SceneObject NewChild(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = Vector3.Zero;
        return child;
    }

    /// <summary>
    /// Gets a clip by path and hands it on: from the resource folder at once, from files on later frames. A clip
    /// that cannot be had is reported (with <paramref name="warnMissing"/> for resource clips) and not handed on.
    /// </summary>
    /// <param name="ended">Runs once the attempt is over, whatever its outcome.</param>
    private void GetClip(string path, bool useSearchPath, Action<EngineAudioClip> use, bool warnMissing,
        Action? ended = null)
    {
        var prefix = useSearchPath ? searchPath : "";
        if (!ConfinedPath.IsSafeRelative(prefix + path, out var reason))
        {
            Engine.Log.Warning("Sound not found: " + LogSafe.Text(path) + " (" + reason + ")");
            ended?.Invoke();
            return;
        }
        if (loadPath == LoadPath.StreamingAssets)
        {
            StartRoutine(FetchClip(prefix, path, use, ended));
            return;
        }
        var clip = Engine.Resources.Load<EngineAudioClip>(prefix + path);
        ended?.Invoke();
        if (clip is null)
        {
            if (warnMissing) Engine.Log.Warning("Sound not found: " + LogSafe.Text(path));
            return;
        }
        clip.Name = path;
        use(clip);
    }

    private IEnumerator FetchClip(string prefix, string path, Action<EngineAudioClip> use, Action? ended)
    {
        try
        {
            var downloaded = Engine.Platform.PersistentDataPath + "/" + prefix + path;
            var url = (File.Exists(downloaded) ? ResManager.persistentDataPath : ResManager.streamingAssetPath)
                      + prefix + path;
            using var request = WebRequest.Get(url);
            request.Send();
            while (!request.IsDone) yield return null;
            if (!string.IsNullOrEmpty(request.Error))
            {
                Engine.Log.Warning("Sound not found: " + request.Error);
                yield break;
            }
            var clip = EngineAudioClip.FromEncoded(request.DownloadHandler?.Data ?? [], path);
            ended?.Invoke();
            ended = null;
            if (clip is not null) use(clip);
        }
        finally
        {
            ended?.Invoke();
        }
    }
}
