using Kelvane.Engine.Assets;
using Kelvane.Engine.Audio;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Raylib;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Window.Tests;

/// <summary>
/// The device audio backend on whatever device the machine has (CI points ALSA at its null device). Play state
/// is the engine's either way; these check that streaming and sounds run, survive a compacting collection, stop
/// cleanly and never hang.
/// </summary>
public sealed class RaylibAudioTests
{
    [Fact]
    public void Music_and_sounds_play_through_the_device_across_a_compacting_collection()
    {
        var done = false;
        var thread = new Thread(() =>
        {
            using var test = new TestEngine();
            using var audio = new RaylibAudio();
            AudioSystem.For(test.Engine).Backend = audio;
            var music = new SceneObject("music").AddComponent<AudioSource>();
            music.Clip = AudioClip.Decode(TestSounds.Wav16(1, 22050, Tone(22050, 0.3f)), "tone", "tone.wav");
            music.Loop = true;
            music.Play();
            var sound = new SceneObject("sound").AddComponent<AudioSource>();
            sound.Clip = AudioClip.Decode(TestSounds.Silence(0.2f), "click", "click.wav");
            sound.PlayOneShot(sound.Clip);

            test.RunUntilReal(() => false, TimeSpan.FromMilliseconds(200));
            _ = new byte[64 * 1024 * 1024];
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            test.RunUntilReal(() => false, TimeSpan.FromMilliseconds(300));

            Assert.True(music.IsPlaying);
            Assert.False(sound.IsPlaying);
            music.Stop();
            done = true;
        });
        thread.Start();

        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "audio playback hung");
        Assert.True(done, "audio playback failed; see the test output");
    }

    private static float[] Tone(int frequency, float seconds)
    {
        var samples = new float[(int)(frequency * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 440f * MathF.Tau / frequency);
        return samples;
    }
}
