/*
 * Measures the frame pacer against a real clock, so the expected times are lower bounds for idle
 * frames and generous upper bounds for early starts. A test runs an engine frame and then calls
 * WaitForNextFrame with the time the frame began. The pacer may cut that wait short when work is
 * posted to the engine's inbox, and the rule differs before and after something has been drawn.
 * The Frame helper wraps this cycle, and PauseProbe records the frames between which a timed
 * routine slept.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Kelvane.App;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Timing;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The program's frame pacing on the wall clock: frames a frame length apart, never sooner.</summary>
public sealed class FramePacerTests : IDisposable
{
    private readonly GameEngine _engine = new(new WallClock());
    /// <summary>
    /// The pacer is given this stopwatch, and the frame starts passed to WaitForNextFrame are read
    /// from it as well. A start taken from another clock would make the waits meaningless.
    /// </summary>
    private readonly Stopwatch _run = Stopwatch.StartNew();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Frames_are_a_frame_length_apart_so_a_tenth_of_a_second_wait_at_60_frames_a_second_takes_at_most_six()
    {
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        var pacer = new FramePacer(_engine, _run, fixedStep: false);
        var shortest = TimeSpan.MaxValue;

        for (var frame = 0; frame < 10 && probe.ResumedOn is null; frame++)
        {
            var frameStart = _run.Elapsed;
            _engine.RunFrame();
            // The delta time seen in a frame is the length of the one before it. Frame 0 has none
            // before it, so its value is left out.
            if (frame > 0) shortest = TimeSpan.FromSeconds(Math.Min(shortest.TotalSeconds, _engine.Time.UnscaledDeltaTime));
            pacer.WaitForNextFrame(frameStart);
        }

        // A busy machine makes frames longer, and the wait then ends sooner; never does a frame come early.
        Assert.True(shortest >= TimeSpan.FromSeconds(1 / 60.0) - TimeSpan.FromMilliseconds(0.01), $"a frame lasted {shortest.TotalMilliseconds} ms");
        // At 60 frames a second a frame lasts 16.67 ms, so 0.1 s is over after six frames (6 x
        // 16.67 = 100 ms). Longer frames on a slow machine only lower the count.
        Assert.InRange(probe.ResumedOn!.Value - probe.StartedOn, 1, 6);
    }

    [Fact]
    public void Before_anything_is_drawn_a_frame_waits_its_length_unless_work_for_it_is_posted()
    {
        // 20 frames a second makes a frame 50 ms long, the least an idle frame may take below.
        _engine.Time.TargetFrameRate = 20;
        var pacer = new FramePacer(_engine, _run, fixedStep: false);
        var started = _engine.Clock.ElapsedTicks;
        _engine.RunFrame();
        pacer.WaitForNextFrame(_run.Elapsed);
        var idle = TimeSpan.FromTicks(_engine.Clock.ElapsedTicks - started);
        Assert.True(idle >= TimeSpan.FromMilliseconds(50), $"an idle frame lasted {idle.TotalMilliseconds} ms");

        // At one frame a second the full wait would be about 1000 ms. Ending in under 500 ms can
        // therefore only come from the post cutting it short.
        _engine.Time.TargetFrameRate = 1;
        _engine.RunFrame();
        var posted = Stopwatch.StartNew();
        // Posts from a pool thread, since the test's own thread is about to block in the wait.
        _ = Task.Run(() => _engine.Inbox.Post(() => { }));
        pacer.WaitForNextFrame(_run.Elapsed);
        Assert.True(posted.Elapsed < TimeSpan.FromMilliseconds(500), $"a frame with work waited {posted.Elapsed.TotalMilliseconds} ms");
    }

    [Fact]
    public void Once_something_is_drawn_work_a_frame_hands_to_the_next_starts_it_at_once_but_not_twice_in_a_row()
    {
        DrawSomething();
        var pacer = new FramePacer(_engine, _run, fixedStep: false);
        // 10 frames a second gives 100 ms a frame. An early start is recognised by less than 50
        // ms, a full wait by at least 100 ms.
        _engine.Time.TargetFrameRate = 10;
        // This first frame draws the sprite. The check on the quads makes sure that the pacer is
        // past its undrawn state before anything is measured.
        Frame(pacer, () => { });
        Assert.True(Graphics.For(_engine).LastFrameQuads > 0);

        var handedOn = Frame(pacer, () => _engine.Inbox.Post(() => { }));
        // Does the same as the frame before, but that one has already started its successor early,
        // so this one must wait its full length. Otherwise work that keeps posting itself would
        // run frames without any pause.
        var handedAgain = Frame(pacer, () => _engine.Inbox.Post(() => { }));
        // The frame before waited in full, so the limit on two early starts in a row does not
        // apply here. What holds this post back is that it comes from another thread. Join makes
        // sure it has arrived before the wait begins.
        var fromWorker = Frame(pacer, () =>
        {
            var worker = new Thread(() => _engine.Inbox.Post(() => { }));
            worker.Start();
            worker.Join();
        });

        Assert.True(handedOn < TimeSpan.FromMilliseconds(50), $"handed-on work waited {handedOn.TotalMilliseconds} ms");
        Assert.True(handedAgain >= TimeSpan.FromMilliseconds(100), $"handed-on work twice waited {handedAgain.TotalMilliseconds} ms");
        Assert.True(fromWorker >= TimeSpan.FromMilliseconds(100), $"a worker's post waited {fromWorker.TotalMilliseconds} ms");
    }

    /// <summary>Runs a frame that does <paramref name="work"/>, waits for the next; how long the frame lasted in all.</summary>
    private TimeSpan Frame(FramePacer pacer, Action work)
    {
        var started = _engine.Clock.ElapsedTicks;
        var frameStart = _run.Elapsed;
        _engine.RunFrame();
        // Runs after the engine's frame, so whatever it posts is left for the next frame and is
        // already waiting when the pacer is called.
        work();
        pacer.WaitForNextFrame(frameStart);
        return TimeSpan.FromTicks(_engine.Clock.ElapsedTicks - started);
    }

    private static void DrawSomething()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Moves the camera back from the origin, where the sprite stands, so that the sprite is in
        // front of it.
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    }

    private sealed class PauseProbe : Behaviour
    {
        public int StartedOn { get; private set; }

        public int? ResumedOn { get; private set; }

        protected override void Start() => StartRoutine(Pause());

        private IEnumerator Pause()
        {
            // Both frame numbers are taken inside the routine, so their difference counts only the
            // frames spent in the wait.
            StartedOn = Engine.Time.FrameCount;
            yield return new WaitForSeconds(0.1f);
            ResumedOn = Engine.Time.FrameCount;
        }
    }
}
