/*
 * Drives the process-wide audio manager inside a test engine and checks when effects, music tracks
 * and background music start, get shared and end. xUnit builds a new instance for each test, so
 * the constructor first writes silent clips and points the engine at the temporary folders, and
 * only then takes the manager. Clip lengths matter, not content: tests advance engine time by a
 * known amount and then read the manager's child objects, source states and logs. File loading is
 * the exception, since it finishes in real time.
 */
using Kelvane.Engine.Assets;
using Kelvane.Engine.Audio;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Host.Tests.Audio;

public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// A frame lasts 20 ms, so 0.1 s of engine time is five frames; the durations in the tests are
    /// chosen against this step.
    /// </summary>
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    private readonly TempDirectory _resources = new();
    private readonly TempDirectory _streaming = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        _resources.WriteFile("sfx/click.wav", TestSounds.Silence(0.1f));
        _resources.WriteFile("sfx/click_long.wav", TestSounds.Silence(1f));
        _resources.WriteFile("music/theme.wav", TestSounds.Silence(0.2f));
        _test.Engine.Resources = new ResourceFolder(_resources.Path);
        _test.Engine.Platform.StreamingAssetsPath = _streaming.Path;
        _test.Engine.Platform.PersistentDataPath = _streaming.Path;
        _audio = AudioManager.Instance;
    }

    public void Dispose()
    {
        _test.Dispose();
        _resources.Dispose();
        _streaming.Dispose();
    }

    /// <summary>
    /// Effects and music tracks each add one child while they exist. The background source is not
    /// counted here: it still plays in the StopAll test when this is 0.
    /// </summary>
    private int Children => _audio.Transform.ChildCount;

    [Fact]
    public void Effects_play_on_their_own_object_for_the_clip_length_and_nothing_plays_when_nearly_muted()
    {
        _audio.PlaySoundEffect("sfx/click");
        Assert.Equal(1, Children);
        Assert.Equal("sfx/click", _audio.Transform.GetChild(0).Name);
        // 0.12 s is six frames, one more than the 0.1 s clip needs, so the effect has ended and
        // its object is gone.
        _test.RunSeconds(0.12);
        Assert.Equal(0, Children);

        _audio.volume = 0.005f;
        _audio.PlaySoundEffect("sfx/click");
        Assert.Equal(0, Children);
        // The volume check comes before the clip lookup: a missing clip logs nothing while nearly
        // muted, but is reported once the volume is back at 1.
        _audio.PlaySoundEffect("sfx/missing");
        Assert.False(_test.Logs.Contains("Sound not found"));
        _audio.volume = 1f;
        _audio.PlaySoundEffect("sfx/missing");
        Assert.True(_test.Logs.Contains("Sound not found: sfx/missing"));
    }

    [Fact]
    public void A_delayed_effect_waits_before_playing()
    {
        _audio.PlaySoundEffect("sfx/click", delay: 0.2f);
        var source = _audio.Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!;
        _test.RunSeconds(0.1);
        Assert.False(source.IsPlaying);
        // Brings the total to 0.22 s, just past the 0.2 s delay and well before the clip itself
        // would end.
        _test.RunSeconds(0.12);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void StopSoundEffect_stops_only_the_first_match()
    {
        _audio.PlaySoundEffect("sfx/click_long");
        _audio.PlaySoundEffect("sfx/click_long");
        // Part of a name is enough: "click" matches "sfx/click_long".
        _audio.StopSoundEffect("click");
        _test.RunFrame();
        Assert.Equal(1, Children);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(4, 0)]
    public void Each_StopSoundEffect_in_one_frame_stops_one_more_effect(int stops, int left)
    {
        for (var i = 0; i < 3; i++) _audio.PlaySoundEffect("sfx/click_long");
        for (var i = 0; i < stops; i++) _audio.StopSoundEffect("click");
        // Sources fall silent at once, while their objects leave the hierarchy only with the next
        // frame. With three effects, two stops leave one, and a fourth stop finds nothing and does
        // no harm.
        Assert.Equal(left, _audio.GetComponentsInChildren<AudioSource>().Count(s => s.IsPlaying));
        _test.RunFrame();
        Assert.Equal(left, Children);
    }

    [Fact]
    public void Music_by_path_is_one_track_and_a_finished_track_leaves_both_maps_within_a_fixed_step()
    {
        var id = _audio.PlayMusic("music/theme", isLoop: false);
        Assert.NotNull(id);
        // A second request for a path that is already playing returns the existing id instead of
        // adding a track.
        Assert.Equal(id, _audio.PlayMusic("music/theme"));
        Assert.Equal(1, Children);
        Assert.Equal("Music_" + id, _audio.Transform.GetChild(0).Name);
        Assert.Equal(36, id!.Length);

        _test.RunSeconds(0.2);
        // The 0.2 s clip ends after ten frames; one further frame lets the manager drop the track
        // from the lookups by path and by id.
        _test.RunFrame();
        Assert.Null(_audio.GetMusicByPath("music/theme"));
        Assert.Null(_audio.GetMusicByGUID(id));
        Assert.Null(_audio.PlayMusic(""));
        Assert.True(_test.Logs.Contains("PlayMusic got Null or empty resourcePath"));
        Assert.Null(_audio.PlayMusic("music/none"));
    }

    [Fact]
    public void Background_music_continues_or_restarts()
    {
        _audio.PlayBgMusic("sfx/click_long");
        _test.RunSeconds(0.5);
        var before = _audio.BgmAudioSource.Time;
        _audio.PlayBgMusic("sfx/click_long", isContinue: true);
        // No frame runs between the two reads, so an exact match shows that the position was kept.
        Assert.Equal(before, _audio.BgmAudioSource.Time);
        _audio.PlayBgMusic("sfx/click_long", isContinue: false);
        Assert.True(_audio.BgmAudioSource.Time < before);
        Assert.True(_audio.BgmAudioSource.Loop);
    }

    [Fact]
    public void StopAll_clears_tracks_and_effects_and_the_background_only_when_asked()
    {
        _audio.PlayMusic("music/theme");
        _audio.PlaySoundEffect("sfx/click_long");
        _audio.PlayBgMusic("sfx/click_long");
        _audio.StopAll();
        _test.RunFrame();
        Assert.Equal(0, Children);
        Assert.Empty(_audio.m_musicAudio);
        Assert.True(_audio.BgmAudioSource.IsPlaying);
        _audio.StopAll(stopBgMusic: true);
        Assert.False(_audio.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void Music_from_files_returns_no_id_and_a_second_request_while_loading_starts_no_second_track()
    {
        File.WriteAllBytes(Path.Combine(_streaming.Path, "theme.wav"), TestSounds.Silence(1f));
        _audio.loadPath = AudioManager.LoadPath.StreamingAssets;
        Assert.Null(_audio.PlayMusic("theme.wav"));
        Assert.Null(_audio.PlayMusic("theme.wav"));
        Assert.True(_test.RunUntilReal(() => _audio.GetMusicByPath("theme.wav") is not null, TimeSpan.FromSeconds(10)));
        // Further frames give a second track the chance to appear, if the repeated request had
        // started one.
        _test.RunFrames(3);
        Assert.Single(_audio.m_musicAudio);
        Assert.True(_audio.GetMusicByPath("theme.wav")!.IsPlaying);
    }
}
