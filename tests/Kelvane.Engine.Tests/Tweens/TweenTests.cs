/*
 * Checks single tweens from creation to end: stepping, delay, loops, pause, kill, rotation paths,
 * recycling and allocation. A test creates tweens on _box or another object, advances the engine
 * by frames, then compares values, the tween's state flags or what its callbacks left in _journal.
 * IsActive and IsComplete are read together: a finished tween has only the second set, and one
 * that was killed silently or lost its target has neither.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Tweens;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Tweens;

/// <summary>Frames of exactly 0.02 s, so a 0.1 s tween takes five frames.</summary>
public class TweenTests : IDisposable
{
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    /// <summary>
    /// Must stay below _test: initialisers run in textual order, and the object relies on an engine
    /// it is not given.
    /// </summary>
    private readonly Transform _box = new SceneObject("box").Transform;
    private readonly List<string> _journal = [];

    public void Dispose() => _test.Dispose();

    private float X => _box.LocalPosition.X;

    /// <summary>
    /// Runs the frames itself, so each call moves the clock on and a second call continues from
    /// there. Rounding hides float noise from the exact list comparisons.
    /// </summary>
    private List<float> XPerFrame(int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _test.RunFrame();
            values.Add(MathF.Round(X, 3));
        }
        return values;
    }

    /// <summary>
    /// Linear easing replaces the default so that 10 units in five frames give a steady 2 per
    /// frame, the numbers many tests expect.
    /// </summary>
    private PositionTween MoveX(float to = 10f, float seconds = 0.1f) =>
        _box.LocalMoveTo(new Vector3(to, 0, 0), seconds).SetEase(Ease.Linear);

    [Fact]
    public void Tween_moves_every_frame_and_completes_exactly_at_its_duration()
    {
        var tween = MoveX().OnStart(() => _journal.Add("start")).OnUpdate(() => _journal.Add("update"))
            .OnComplete(() => _journal.Add($"complete f{_test.Engine.Time.FrameCount}"));

        // The last update and the completion share frame 5, in that order; the sixth frame adds no
        // entry and leaves x at 10.
        Assert.Equal([2f, 4f, 6f, 8f, 10f, 10f], XPerFrame(6));
        Assert.Equal(["start", "update", "update", "update", "update", "update", "complete f5"], _journal);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        var tween = _box.LocalMoveTo(new Vector3(10, 0, 0), 0.2f);
        // Five of ten frames is the halfway point, where OutQuad gives 1 - 0.5 * 0.5 = 0.75, hence
        // 7.5.
        _test.RunFrames(5);
        Assert.Equal(Ease.OutQuad, Easing.Default);
        Assert.Equal(7.5f, X, 4);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_tween_created_during_a_frame_first_moves_in_the_next_frame()
    {
        var hookRuns = 0;
        var hook = _test.Engine.AddHook(FrameHook.Input, () =>
        {
            // Created in the middle of frame 1, the tween leaves x at 0 there and takes its first
            // step in frame 2.
            if (++hookRuns == 1) MoveX();
        });
        Assert.Equal([0f, 2f, 4f], XPerFrame(3));
        hook.Dispose();
        _test.RunFrame();
        Assert.Equal(3, hookRuns);
    }

    [Fact]
    public void Delay_postpones_the_start_and_the_start_value_is_read_when_it_ends()
    {
        MoveX().SetDelay(0.04f).OnStart(() => _journal.Add($"start f{_test.Engine.Time.FrameCount}"));
        _test.RunFrame();
        // Moved while the delay still runs. The 0.04 s end in frame 2, where the tween reads 5 as
        // its start; the remaining 5 units over five frames give 1 per frame.
        _box.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal([5f, 6f, 7f, 8f, 9f, 10f], XPerFrame(6));
        Assert.Equal(["start f2"], _journal);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_time_scale_is_zero()
    {
        var scaled = new SceneObject("scaled").Transform;
        scaled.LocalMoveTo(new Vector3(10, 0, 0), 0.1f);
        var real = MoveX().SetRealTime();
        // No game time passes from here on, so the plain tween stays put while the real-time one
        // gets its full 0.1 s.
        _test.Engine.Time.TimeScale = 0f;
        _test.RunFrames(5);
        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(10f, X);
        Assert.True(real.IsComplete);
    }

    /// <summary>
    /// The end of round one already counts as the start of round two: in frame 5 Restart shows 0,
    /// not 10, while for Yoyo the two are the same point. Only the last round stops on its own end,
    /// 10 for Restart and 0 for Yoyo, and frame 11 shows that it stays there.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2f, 4f, 6f, 8f, 0f, 2f, 4f, 6f, 8f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 2f, 4f, 6f, 8f, 10f, 8f, 6f, 4f, 2f, 0f, 0f })]
    public void Two_rounds_restart_or_come_back(LoopType type, float[] expected)
    {
        var tween = MoveX().SetLoops(2, type);
        Assert.Equal(expected, XPerFrame(11));
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Endless_loop_runs_until_killed_and_completing_it_shows_the_end_of_its_round()
    {
        var tween = MoveX().SetLoops(-1).OnComplete(() => _journal.Add("complete"));
        // 103 frames are 20 rounds of five plus three frames, so x = 6.
        _test.RunFrames(103);
        Assert.True(tween.IsActive);
        Assert.Equal(6f, X, 3);
        // An endless tween has no last round, so completion uses the end of the current one and
        // still calls OnComplete.
        tween.Kill(complete: true);
        Assert.Equal(10f, X);
        Assert.Equal(["complete"], _journal);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_stops_silently_and_kill_with_completion_jumps_to_the_end()
    {
        var silent = MoveX().OnComplete(() => _journal.Add("silent"));
        var other = new SceneObject("other").Transform;
        var completed = other.LocalMoveTo(new Vector3(0, 7, 0), 1f).OnComplete(() => _journal.Add("completed"));
        _test.RunFrames(2);
        // The plain kill leaves x at 4, where two frames had brought it, and OnComplete does not
        // run.
        silent.Kill();
        completed.Kill(complete: true);
        _test.RunFrames(3);
        Assert.Equal(4f, X);
        Assert.Equal(new Vector3(0, 7, 0), other.LocalPosition);
        Assert.Equal(["completed"], _journal);
        Assert.False(silent.IsComplete);
        Assert.True(completed.IsComplete);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_goes_on_from_there()
    {
        var tween = MoveX();
        _test.RunFrames(2);
        tween.Pause();
        // Paused frames do not count towards the tween's time, so it goes on to 6 instead of
        // jumping ahead.
        Assert.Equal([4f, 4f, 4f], XPerFrame(3));
        tween.Play();
        Assert.Equal([6f, 8f, 10f], XPerFrame(3));
    }

    /// <summary>
    /// Each row reads the angle at half time. From 350 to 10, Shortest turns forward by 20 and is
    /// at 360, which the remainder makes 0; AsGiven turns back by 340 and is at 180. From 0 to 360,
    /// Shortest has nothing to turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, RotatePath.AsGiven, 180f)]
    [InlineData(0f, 360f, RotatePath.Shortest, 0f)]
    [InlineData(350f, 10f, RotatePath.Shortest, 0f)]
    [InlineData(350f, 10f, RotatePath.AsGiven, 180f)]
    [InlineData(90f, 0f, RotatePath.Shortest, 45f)]
    public void Rotation_halfway_follows_the_chosen_path(float from, float to, RotatePath path, float halfway)
    {
        _box.LocalEulerAngles = new Vector3(0, 0, from);
        _box.LocalRotateTo(new Vector3(0, 0, to), 0.2f, path).SetEase(Ease.Linear);
        _test.RunFrames(5);
        Assert.Equal(halfway, _box.LocalEulerAngles.Z % 360f, 2);
    }

    [Fact]
    public void Rotate_by_360_about_z_turns_once_round()
    {
        var angles = new List<float>();
        // OnUpdate runs after the frame's value is applied, so each entry is that frame's angle:
        // steps of 360 / 5 = 72, with the full turn read back as 0.
        _box.LocalRotateBy(new Vector3(0, 0, 360), 0.1f).SetEase(Ease.Linear).OnUpdate(() =>
            angles.Add(MathF.Round(_box.LocalEulerAngles.Z)));
        _test.RunFrames(5);
        Assert.Equal([72f, 144f, 216f, 288f, 0f], angles);
    }

    [Fact]
    public void World_moves_scale_fade_and_value_tweens_reach_their_halfway_values()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(100, 0, 0);
        // The box keeps its local position and so lands at the parent's x = 100. MoveTo works in
        // world space: halfway to 110 is 105, or 5 in local terms.
        _box.SetParent(parent, worldPositionStays: false);
        var alpha = _box.SceneObject.AddComponent<Alpha>();
        var value = 0f;
        var color = Color.Black;
        _box.MoveTo(new Vector3(110, 0, 0), 0.2f).SetEase(Ease.Linear);
        _box.ScaleTo(3f, 0.2f).SetEase(Ease.Linear);
        alpha.FadeTo(0f, 0.2f).SetEase(Ease.Linear);
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.FadeTo(0f, 0.2f).SetEase(Ease.Linear);
        Tween.To(() => value, v => value = v, 8f, 0.2f).SetEase(Ease.Linear);
        Tween.To(() => color, c => color = c, Color.White, 0.2f).SetEase(Ease.Linear);
        _test.RunFrames(5);
        Assert.Equal(105f, _box.Position.X, 3);
        Assert.Equal(5f, _box.LocalPosition.X, 3);
        Assert.Equal(new Vector3(2f), _box.LocalScale);
        Assert.Equal(0.5f, alpha.Value, 4);
        Assert.Equal(0.5f, sprite.Color.A, 4);
        // A fade changes only the alpha, so red keeps its value.
        Assert.Equal(1f, sprite.Color.R);
        Assert.Equal(4f, value, 4);
        Assert.Equal(0.5f, color.G, 4);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_in_the_frame_after_it_completes()
    {
        var host = _box.SceneObject.AddComponent<TweenHost>();
        host.StartRoutine(WaitFor(MoveX()));
        _test.RunFrames(6);
        Assert.Equal(["resumed f6 x10"], _journal);

        IEnumerator WaitFor(Tween tween)
        {
            yield return tween;
            _journal.Add($"resumed f{_test.Engine.Time.FrameCount} x{X}");
        }
    }

    [Fact]
    public void Destroyed_target_ends_its_tweens_without_callbacks_or_errors()
    {
        var alpha = _box.SceneObject.AddComponent<Alpha>();
        var move = MoveX().OnUpdate(() => _journal.Add("update")).OnComplete(() => _journal.Add("complete"));
        var fade = alpha.FadeTo(0f, 0.1f).OnComplete(() => _journal.Add("fade complete"));
        _test.RunFrames(2);
        // Destruction is not immediate: the move still updates in the next frame, giving three
        // updates after two frames, and then ends.
        SceneObject.Destroy(_box.SceneObject);
        _test.RunFrames(6);
        Assert.Equal(["update", "update", "update"], _journal);
        Assert.False(move.IsActive || move.IsComplete || fade.IsActive || fade.IsComplete);
        Assert.Empty(_test.Logs.Entries);
    }

    [Fact]
    public void Kill_and_pause_by_target_reach_only_that_targets_tweens()
    {
        var other = new SceneObject("other").Transform;
        var alpha = _box.SceneObject.AddComponent<Alpha>();
        var mine = MoveX(seconds: 1f);
        var myFade = alpha.FadeTo(0f, 1f);
        var theirs = other.LocalMoveTo(Vector3.One, 1f);
        _test.RunFrame();

        // The transform is the target of the move only; the fade belongs to the Alpha component.
        // Killing through the scene object reaches both, including the paused move.
        Assert.Equal(1, _box.PauseTweens());
        Assert.False(mine.IsPlaying);
        Assert.True(myFade.IsPlaying);
        Assert.Equal(2, _box.SceneObject.KillTweens());
        Assert.False(mine.IsActive || myFade.IsActive);
        Assert.True(theirs.IsActive);
        Assert.Equal(1, Tween.KillAll(other, complete: true));
        Assert.Equal(Vector3.One, other.LocalPosition);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_tween_goes_on()
    {
        var tween = MoveX().OnUpdate(() => throw new InvalidOperationException("boom"));
        _test.RunFrames(5);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, X);
        Assert.Equal(5, _test.Logs.Entries.Count(e => e.Text.Contains("boom")));
    }

    [Fact]
    public void Recyclable_tweens_are_reused_after_they_end_and_others_are_not()
    {
        // Both tweens last one frame. A new tween may take over the object of an ended recyclable
        // one, so a reference held past the end could control a different tween; kept stays out of
        // reuse.
        var first = MoveX(seconds: 0.02f).SetRecyclable();
        var kept = MoveX(seconds: 0.02f);
        _test.RunFrames(2);
        Assert.Same(first, MoveX());
        Assert.NotSame(kept, MoveX());
        Assert.False(kept.IsActive);
    }

    [Fact]
    public void Frames_with_800_live_tweens_allocate_nothing()
    {
        var runner = TweenRunner.Current;
        // Reserving room first keeps growth of the runner's storage out of the measured frames.
        runner.SetCapacity(800);
        // 160 objects with five endless tweens each make 800, spread over different tween kinds,
        // easings and loop types.
        for (var i = 0; i < 160; i++)
        {
            var t = new SceneObject($"o{i}").Transform;
            var alpha = t.SceneObject.AddComponent<Alpha>();
            var value = 0f;
            t.LocalMoveTo(new Vector3(i, 1, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
            t.ScaleTo(2f, 0.3f).SetLoops(-1);
            t.LocalRotateBy(new Vector3(0, 0, 360), 0.7f).SetLoops(-1).SetEase(Ease.InOutBack);
            alpha.FadeTo(0f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
            Tween.To(() => value, v => value = v, 1f, 0.6f).SetLoops(-1).SetTarget(t).OnUpdate(static () => { });
        }
        Assert.Equal(800, runner.ActiveCount);
        _test.RunFrames(10);
        // The least of three windows: a frame loop that allocates does so in every window, while a one-off
        // (the runtime promoting a method to optimised code) touches one at most.
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // The counter covers only the current thread, so the frames must run on it. A window
            // of 100 frames is 2 s, so even the 0.7 s tween passes the end of a round within it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _test.RunFrames(100);
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Backs up the zero, which would prove little if tweens had ended on the way.
        Assert.Equal(800, runner.ActiveCount);
    }

    /// <summary>
    /// Adds nothing of its own; StartRoutine just needs a component to run on.
    /// </summary>
    private sealed class TweenHost : Behaviour;
}
