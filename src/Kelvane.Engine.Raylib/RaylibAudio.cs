using System.Runtime.InteropServices;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Looping clips with file bytes stream as music from a native copy of the
/// bytes (raylib reads the buffer while it plays, and a managed array can move under it); other clips play as
/// sounds made from their samples. Without a device every voice is silent and harmless.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// One loaded sound per clip, however many voices play it; an entry leaves when its clip is
    /// gone and its voice count is zero.
    /// </summary>
    private readonly Dictionary<AudioClip, CachedSound> _sounds = [];
    private readonly List<MusicVoice> _music = [];
    private bool _disposed;

    public RaylibAudio()
    {
        InitAudioDevice();
        IsDeviceReady = IsAudioDeviceReady();
    }

    public bool IsDeviceReady { get; }

    public IAudioVoice Start(AudioClip clip, bool loop, float volume)
    {
        if (!IsDeviceReady || _disposed) return new SilentVoice();
        if (loop && clip.EncodedFormat is AudioClipFormat.Ogg or AudioClipFormat.Wav && !clip.EncodedData.IsEmpty)
        {
            var music = new MusicVoice(this, clip, volume);
            _music.Add(music);
            return music;
        }
        var cached = SoundOf(clip);
        // Counted before the voice exists and taken back in SoundVoice.Stop; while it is above
        // zero, ReleaseIfUnused keeps the samples that the aliases share.
        cached.Voices++;
        return new SoundVoice(this, cached, volume);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsDeviceReady) Raylib_cs.Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        foreach (var music in _music) music.Update();
        // Catches clips destroyed after their last voice stopped. The copy lets ReleaseIfUnused
        // remove entries during the walk.
        foreach (var cached in _sounds.Values.ToArray()) ReleaseIfUnused(cached);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so a SoundVoice stopped later does nothing. MusicVoice.Stop ignores this flag
        // and still frees its native bytes; it also removes itself from the list, hence the copy
        // below.
        _disposed = true;
        foreach (var music in _music.ToArray()) music.Stop();
        foreach (var cached in _sounds.Values) UnloadSound(cached.Sound);
        _sounds.Clear();
        if (IsDeviceReady) CloseAudioDevice();
    }

    /// <summary>A destroyed clip's sound is unloaded once no voice plays it.</summary>
    private void ReleaseIfUnused(CachedSound cached)
    {
        if (cached.Voices > 0 || !cached.Clip.IsGone) return;
        _sounds.Remove(cached.Clip);
        UnloadSound(cached.Sound);
    }

    private CachedSound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var found)) return found;
        Sound sound;
        // Samples counts per channel, so a stereo clip of 44100 samples needs 88200 floats, while
        // the wave's SampleCount below stays 44100.
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        // Pinning is needed only during the load, as raylib copies the samples into its own
        // buffer.
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 32,
                Channels = (uint)clip.Channels, Data = data,
            };
            sound = LoadSoundFromWave(wave);
        }
        var cached = new CachedSound(clip, sound);
        _sounds[clip] = cached;
        return cached;
    }

    private sealed class CachedSound(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public int Voices { get; set; }
    }

    private sealed class SoundVoice : IAudioVoice
    {
        private readonly RaylibAudio _owner;
        private readonly CachedSound _source;
        private readonly Sound _alias;
        private bool _stopped;

        public SoundVoice(RaylibAudio owner, CachedSound source, float volume)
        {
            _owner = owner;
            _source = source;
            // An alias shares the cached samples but has its own volume and play position, so one
            // clip can overlap itself.
            _alias = LoadSoundAlias(source.Sound);
            SetSoundVolume(_alias, volume);
            PlaySound(_alias);
        }

        public void SetVolume(float volume) => SetSoundVolume(_alias, volume);

        public void SetPaused(bool paused)
        {
            if (paused) PauseSound(_alias);
            else ResumeSound(_alias);
        }

        public void Restart() => PlaySound(_alias);

        public void Stop()
        {
            // After the device closed, its sounds and their aliases are gone with it.
            if (_stopped || _owner._disposed) return;
            // Makes a second Stop harmless; without it the shared count would drop twice and the
            // sound could be unloaded under another voice.
            _stopped = true;
            StopSound(_alias);
            UnloadSoundAlias(_alias);
            // Lowered before the check, so the last voice of a destroyed clip unloads the sound at
            // once. The alias goes first because it borrows that sound's samples.
            _source.Voices--;
            _owner.ReleaseIfUnused(_source);
        }
    }

    private sealed class MusicVoice : IAudioVoice
    {
        private readonly RaylibAudio _owner;
        private readonly IntPtr _bytes;
        private readonly Music _music;
        private bool _stopped;

        public MusicVoice(RaylibAudio owner, AudioClip clip, float volume)
        {
            _owner = owner;
            var encoded = clip.EncodedData.Span;
            // Owned by this voice until Stop frees it.
            _bytes = (IntPtr)NativeMemory.Alloc((nuint)encoded.Length);
            encoded.CopyTo(new Span<byte>((void*)_bytes, encoded.Length));
            var type = clip.EncodedFormat == AudioClipFormat.Ogg ? ".ogg"u8 : ".wav"u8;
            fixed (byte* fileType = type)
            {
                // The binding wants a zero-terminated string; copy the literal with its terminator.
                var terminated = stackalloc sbyte[8];
                for (var i = 0; i < type.Length; i++) terminated[i] = (sbyte)fileType[i];
                terminated[type.Length] = 0;
                _music = LoadMusicStreamFromMemory(terminated, (byte*)_bytes, encoded.Length);
            }
            // The Music struct is passed to raylib by value, so the flag must be set on this copy
            // before the calls that use it.
            _music.Looping = true;
            SetMusicVolume(_music, volume);
            PlayMusicStream(_music);
        }

        public void Update()
        {
            if (!_stopped) UpdateMusicStream(_music);
        }

        public void SetVolume(float volume) => SetMusicVolume(_music, volume);

        public void SetPaused(bool paused)
        {
            if (paused) PauseMusicStream(_music);
            else ResumeMusicStream(_music);
        }

        public void Restart()
        {
        }

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            _owner._music.Remove(this);
            StopMusicStream(_music);
            UnloadMusicStream(_music);
            // Freed only after the unload, since the stream reads from these bytes until then.
            NativeMemory.Free((void*)_bytes);
        }
    }

    /// <summary>
    /// Lets callers use a voice without checking for a device; Start also returns it once the
    /// backend is disposed.
    /// </summary>
    private sealed class SilentVoice : IAudioVoice
    {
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
