/*
 * Checks when audio sources count as playing, using a half-second silent clip and the test
 * engine's simulated time. The constructor puts one source with that clip in the scene; tests
 * start it, advance the clock by chosen amounts and look at IsPlaying or at the audio system's
 * count of active plays. The amounts stop just short of or just past 0.5 seconds, so a frame of
 * rounding does not decide the result.
 */
using Kelvane.Engine.Assets;
using Kelvane.Engine.Audio;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Engine.Tests.Audio;

public sealed class AudioPlayStateTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly AudioClip _halfSecond = AudioClip.Decode(TestSounds.Silence(0.5f), "half", "half.wav");
    private readonly AudioSource _source;

    public AudioPlayStateTests()
    {
        _source = new SceneObject("speaker").AddComponent<AudioSource>();
        _source.Clip = _halfSecond;
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_clip_plays_for_its_length_on_the_engine_clock()
    {
        _source.Play();
        _test.RunSeconds(0.45);
        Assert.True(_source.IsPlaying);

        // Total time is now 0.55 seconds, past the clip's end. The finished play must also leave
        // the system's count, not just clear the flag.
        _test.RunSeconds(0.1);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0, AudioSystem.For(_test.Engine).PlayingCount);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        _source.Loop = true;
        _source.Play();
        _test.RunSeconds(2);
        Assert.True(_source.IsPlaying);

        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Pausing_all_holds_play_position_and_time_scale_does_not_matter()
    {
        _test.Engine.Time.TimeScale = 0;
        _source.Play();
        _test.RunSeconds(0.3);
        AudioListener.Pause = true;
        // These 5 seconds must not count. The clip has played 0.3 + 0.15 = 0.45 seconds at the
        // next check and 0.55 at the last one.
        _test.RunSeconds(5);
        AudioListener.Pause = false;
        _test.RunSeconds(0.15);
        Assert.True(_source.IsPlaying);

        _test.RunSeconds(0.1);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_paused_source_is_not_playing_and_resumes_where_it_was()
    {
        _source.Play();
        _test.RunSeconds(0.3);
        _source.Pause();
        _test.RunSeconds(1);
        Assert.False(_source.IsPlaying);

        _source.UnPause();
        // Playing is reported as soon as the source resumes, before a frame runs. Another 0.25
        // seconds brings the total to 0.55 and ends it.
        Assert.True(_source.IsPlaying);
        _test.RunSeconds(0.25);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_beside_the_clip_and_disabling_stops_everything()
    {
        _source.PlayOneShot(_halfSecond, 0.5f);
        Assert.True(_source.IsPlaying);
        _source.Play();
        // The one-shot and the source's own clip are separate plays, so Play does not cut the
        // one-shot off.
        Assert.Equal(2, AudioSystem.For(_test.Engine).PlayingCount);

        _source.Enabled = false;
        Assert.Equal(0, AudioSystem.For(_test.Engine).PlayingCount);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_done_even_with_time_stopped()
    {
        // Removal has to follow the audio's own clock, since scaled time stands still here.
        _test.Engine.Time.TimeScale = 0;
        AudioSource.PlayClipAtPoint(_halfSecond, new System.Numerics.Vector3(1, 2, 0));
        _test.RunFrame();
        Assert.NotNull(SceneObject.Find("One shot audio"));

        _test.RunSeconds(0.6);
        Assert.Null(SceneObject.Find("One shot audio"));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void Listener_volume_is_kept_between_0_and_1(float set, float read)
    {
        AudioListener.Volume = set;
        Assert.Equal(read, AudioListener.Volume);
    }
}
