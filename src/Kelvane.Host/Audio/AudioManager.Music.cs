using Kelvane.Engine.Audio;
using Kelvane.Engine.Objects;
using EngineAudioClip = Kelvane.Engine.Assets.AudioClip;

namespace Kelvane;

public sealed partial class AudioManager
{
    /// <summary>
    /// Plays a music track by path and returns its id. A track already known by the path is resumed (not
    /// restarted) and its id returned. From files the clip arrives later, so the id is null; a path whose clip is
    /// still loading starts no second track.
    /// </summary>
    public string? PlayMusic(string? path, float volume = 1f, bool isLoop = true, bool dontDestroy = false,
        bool useSearchPath = true)
    {
        if (string.IsNullOrEmpty(path))
        {
            Engine.Log.Warning("PlayMusic got Null or empty resourcePath");
            return null;
        }
        if (m_musicPathAudio.TryGetValue(path, out var existing) && IsAlive(existing))
        {
            if (!existing.IsPlaying)
            {
                existing.Loop = isLoop;
                existing.Play();
            }
            return IdOf(existing);
        }
        if (!_musicLoading.Add(path)) return null;
        string? startedId = null;
        GetClip(path, useSearchPath, clip =>
        {
            startedId = PlayMusic(clip, volume, isLoop, dontDestroy);
            if (startedId is not null) m_musicPathAudio[path] = m_musicAudio[startedId];
        }, warnMissing: false, ended: () => _musicLoading.Remove(path));
        return startedId;
    }

    /// <summary>Starts a track on an object "Music_" + its new id and returns the id; null for no clip.</summary>
    public string? PlayMusic(EngineAudioClip? clip, float volume = 1f, bool isLoop = true, bool dontDestroy = false)
    {
        if (clip is null) return null;
        var id = Guid.NewGuid().ToString("D");
        var track = NewChild("Music_" + id);
        if (dontDestroy) SceneObject.DontDestroyOnLoad(track);
        var source = track.AddComponent<AudioSource>();
        source.Loop = isLoop;
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        m_musicAudio[id] = source;
        return id;
    }

    public void StopMusicByGUID(string id)
    {
        if (!m_musicAudio.Remove(id, out var source)) return;
        if (!IsAlive(source)) return;
        source.Stop();
        foreach (var (path, other) in m_musicPathAudio)
        {
            if (other != source) continue;
            m_musicPathAudio.Remove(path);
            break;
        }
        SceneObject.Destroy(source.SceneObject);
    }

    public void StopMusicByPath(string path)
    {
        if (!m_musicPathAudio.Remove(path, out var source)) return;
        if (!IsAlive(source)) return;
        source.Stop();
        if (IdOf(source) is { } id) m_musicAudio.Remove(id);
        SceneObject.Destroy(source.SceneObject);
    }

    public AudioSource? GetMusicByGUID(string id) =>
        m_musicAudio.TryGetValue(id, out var source) && IsAlive(source) ? source : null;

    public AudioSource? GetMusicByPath(string path) =>
        m_musicPathAudio.TryGetValue(path, out var source) && IsAlive(source) ? source : null;

    /// <summary>
    /// Plays background music by path. With <paramref name="isContinue"/> a clip that already plays goes on;
    /// otherwise it starts from the beginning. A missing clip does nothing.
    /// </summary>
    public void PlayBgMusic(string path, bool isContinue = true, bool useSearchPath = true) =>
        GetClip(path, useSearchPath, clip => PlayBgMusic(clip, isContinue), warnMissing: false);

    public void PlayBgMusic(EngineAudioClip? clip, bool isContinue = true)
    {
        if (clip is null) return;
        if (isContinue && m_musicAS.Clip == clip && m_musicAS.IsPlaying) return;
        m_musicAS.Clip = clip;
        m_musicAS.Play();
    }

    public void StopBgMusic() => m_musicAS.Stop();

    /// <summary>Stops every track and effect (every object below the manager goes), and the background music when asked.</summary>
    public void StopAll(bool stopBgMusic = false)
    {
        foreach (var source in m_musicAudio.Values)
        {
            if (!IsAlive(source)) continue;
            source.Stop();
            SceneObject.Destroy(source.SceneObject);
        }
        m_musicAudio.Clear();
        m_musicPathAudio.Clear();
        _musicLoading.Clear();
        foreach (var child in Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        if (stopBgMusic) StopBgMusic();
    }

    private string? IdOf(AudioSource source)
    {
        foreach (var (id, other) in m_musicAudio)
            if (other == source) return id;
        return null;
    }
}
