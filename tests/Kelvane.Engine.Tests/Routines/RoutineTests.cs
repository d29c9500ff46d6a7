/*
 * Checks when routines start, wait, resume and stop, by having them write to a journal that the
 * tests compare with frame marks. The constructor puts a RoutineHost on a scene object; tests
 * start iterators on it, mostly built by Steps, and Frames advances the engine while adding "fN"
 * after each frame. An entry's place between the marks thus tells the frame it ran in. Frames last
 * 0.02 seconds, which the expected frame numbers rely on.
 */
using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Routines;

public class RoutineTests : IDisposable
{
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    private readonly List<string> _journal = [];
    private readonly RoutineHost _host;

    public RoutineTests()
    {
        // Field initialisers run before this body, so the TestEngine already exists when the host
        // object is made.
        _host = new SceneObject("host").AddComponent<RoutineHost>();
    }

    public void Dispose() => _test.Dispose();

    /// <summary>Runs frames and notes "fN" at the end of each, so waits show in which frame they resumed.</summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _test.RunFrame();
            _journal.Add($"f{_test.Engine.Time.FrameCount}");
        }
    }

    /// <summary>The frame in which an entry was written (frames are numbered from 1).</summary>
    private int FrameOf(string entry) => _journal.Take(_journal.IndexOf(entry)).Count(e => e[0] == 'f') + 1;

    /// <summary>
    /// Yields the given waits in turn and notes "after" with the index once each is over. Being an
    /// iterator, it doesn't write "begin" until the routine's first step.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _journal.Add("begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _journal.Add($"after{i}");
        }
    }

    [Fact]
    public void First_part_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        _host.StartRoutine(Steps(null, null));
        Assert.Equal(["begin"], _journal);
        Frames(2);
        Assert.Equal(["begin", "after0", "f1", "after1", "f2"], _journal);
    }

    [Theory]
    [InlineData(0.1f, 5)]  // five 0.02 s frames reach exactly 0.1 s
    [InlineData(0.0f, 1)]  // zero seconds is one frame
    [InlineData(0.05f, 3)]
    public void Seconds_wait_ends_on_the_first_frame_that_reaches_it(float seconds, int frame)
    {
        // Elapsed time is checked once per frame, so 0.05 s ends in the third frame: two frames
        // give 0.04 s, three give 0.06 s. Six frames leave room for the longest case.
        _host.StartRoutine(Steps(new WaitForSeconds(seconds)));
        Frames(6);
        Assert.Equal(frame, FrameOf("after0"));
    }

    [Fact]
    public void Time_scale_stops_scaled_waits_but_not_real_ones()
    {
        // At scale zero no scaled time passes, so even a wait of a single frame's length never
        // ends, while the real wait is over within the three frames.
        _test.Engine.Time.TimeScale = 0f;
        _host.StartRoutine(Steps(new WaitForSeconds(0.02f)));
        var real = new SceneObject("real").AddComponent<RoutineHost>();
        real.Journal = _journal;
        real.StartRoutine(RealWait());
        Frames(3);
        Assert.DoesNotContain("after0", _journal);
        Assert.Contains("real", _journal);

        IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(0.04f);
            _journal.Add("real");
        }
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_and_fixed_step_after_fixed_update()
    {
        // The host normally writes its callbacks to a private list; sharing the journal puts them
        // in one sequence with the routine's steps.
        _host.Journal = _journal;
        _host.StartRoutine(Steps(new WaitForEndOfFrame(), new WaitForFixedUpdate(), new WaitForEndOfFrame()));
        Frames(2);
        // The host starts in frame 1 after that frame's fixed step, so its first FixedUpdate is in frame 2.
        Assert.Equal(["begin", "Update", "Late", "after0", "f1", "Fixed", "after1", "Update", "Late", "after2", "f2"],
            _journal);
    }

    [Theory]
    // "a" reaches the shared wait later in the frame than "b" (b at the fixed step, a in the frame pass; then b in
    // the frame pass, a at the end of the frame), yet resumes first there: start order, not the order of the yields.
    [InlineData("frame frame end", "fixed fixed end", "b0 a0 f1 b1 a1 a2 b2 f2")]
    [InlineData("end fixed", "frame fixed", "b0 a0 f1 a1 b1 f2")]
    public void Routines_due_in_one_pass_resume_in_the_order_they_started(string aWaits, string bWaits, string expected)
    {
        _host.StartRoutine(Tagged("a", aWaits));
        _host.StartRoutine(Tagged("b", bWaits));
        // In the second case b resumes in the frame pass and a only at the end of frame 1. Both
        // then wait for the fixed step of frame 2, where a goes first because it started first.
        Frames(2);
        Assert.Equal(expected, string.Join(' ', _journal));

        IEnumerator Tagged(string tag, string waits)
        {
            var names = waits.Split(' ');
            for (var i = 0; i < names.Length; i++)
            {
                yield return names[i] switch
                {
                    "end" => new WaitForEndOfFrame(),
                    "fixed" => new WaitForFixedUpdate(),
                    _ => null,
                };
                _journal.Add($"{tag}{i}");
            }
        }
    }

    [Fact]
    public void Stopped_routines_leave_at_the_next_frame_and_the_others_keep_their_order()
    {
        var routines = Enumerable.Range(0, 40).Select(i => _host.StartRoutine(Tagged(i.ToString()))).ToList();
        Assert.Equal(40, _test.Engine.Routines.RunningCount);
        // Stopping every second routine leaves the odd numbers 1 to 39, with gaps spread over the
        // whole list, so any reordering while removing them would show.
        for (var i = 0; i < 40; i += 2) routines[i].Stop();
        Frames(1);
        Assert.Equal(20, _test.Engine.Routines.RunningCount);
        // Started one frame after the others with the same wait of five frames, this one ends in
        // frame 6 and they end in frame 5, so it must come last.
        _host.StartRoutine(Tagged("late"));
        Frames(6);
        var expected = Enumerable.Range(0, 20).Select(i => (2 * i + 1).ToString()).Append("late");
        Assert.Equal(expected, _journal.Where(e => e[0] != 'f'));
        Assert.Equal(0, _test.Engine.Routines.RunningCount);

        IEnumerator Tagged(string tag)
        {
            yield return new WaitForSeconds(0.1f);
            _journal.Add(tag);
        }
    }

    [Fact]
    public void Wait_object_is_tested_at_the_yield_then_once_per_frame()
    {
        var tests = 0;
        var open = false;
        _host.StartRoutine(Steps(new WaitUntil(() => { tests++; return true; }), new WaitUntil(() =>
        {
            tests++;
            return open;
        })));
        // The first condition is true at its yield, so the routine goes on within the start call
        // and reaches the second, which is tested at once too. That makes two tests before any
        // frame has run.
        Assert.Equal(["begin", "after0"], _journal);
        Assert.Equal(2, tests);
        Frames(2);
        // One test per frame for two frames brings the count from 2 to 4.
        Assert.Equal(4, tests);
        open = true;
        Frames(1);
        Assert.Equal(["begin", "after0", "f1", "f2", "after1", "f3"], _journal);
    }

    [Fact]
    public void Nested_routines_run_inline_and_stopping_the_outer_stops_the_inner()
    {
        var inner = _host.StartRoutine(Steps(null, null, null));
        var outer = _host.StartRoutine(Outer());
        Assert.Equal(["begin", "outer", "nested"], _journal);
        // This frame finishes Nested and moves the outer routine on to waiting for inner. Stopping
        // it earlier would not show that the stop is passed on to the routine being waited for.
        Frames(1);
        outer.Stop();
        Frames(2);
        Assert.True(inner.IsFinished);
        // Left alone, inner would have written "after1" in the second frame.
        Assert.DoesNotContain("after1", _journal);
        Assert.DoesNotContain("outer-done", _journal);

        IEnumerator Outer()
        {
            _journal.Add("outer");
            yield return Nested();
            yield return inner;
            _journal.Add("outer-done");
        }

        IEnumerator Nested()
        {
            _journal.Add("nested");
            yield return null;
        }
    }

    [Fact]
    public void Routines_survive_disabling_but_stop_with_deactivation_and_destroy()
    {
        var running = _host.StartRoutine(Forever());
        _host.Enabled = false;
        Frames(1);
        Assert.False(running.IsFinished);
        _host.SceneObject.SetActive(false);
        // Deactivation ends the routine at once, without a frame; after Destroy the check is made
        // once a frame has run.
        Assert.True(running.IsFinished);
        _host.SceneObject.SetActive(true);
        var second = _host.StartRoutine(Forever());
        SceneObject.Destroy(_host.SceneObject);
        Frames(1);
        Assert.True(second.IsFinished);

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_and_delayed_calls_run_once()
    {
        var calls = 0;
        // The delay is two frames long, so nothing has happened after one. The three further
        // frames go past the due time and would show a repeated call.
        _host.CallAfter(0.04f, () => calls++);
        Frames(1);
        Assert.Equal(0, calls);
        Frames(3);
        Assert.Equal(1, calls);

        _host.SceneObject.SetActive(false);
        // A bare null would be taken as the params array itself instead of as one wait. The
        // refused start still returns a routine object, already finished.
        var refused = _host.StartRoutine(Steps(new object?[] { null }));
        Assert.True(refused.IsFinished);
        Assert.Contains(_test.Logs.Entries, e => e.Type == Logging.LogType.Error && e.Text.StartsWith("Routine '", StringComparison.Ordinal)
            && e.Text.EndsWith($"couldn't be started because the object '{_host.SceneObject.Name}' is inactive.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        var bad = _host.StartRoutine(Failing());
        var good = _host.StartRoutine(Steps(null, null));
        // The failure comes in frame 1, and the other routine needs frame 2 for "after1", so it
        // must outlive the exception.
        Frames(2);
        Assert.True(bad.IsFinished);
        Assert.Contains("after1", _journal);
        Assert.Contains(_test.Logs.Entries, e => e.Text == "InvalidOperationException: routine broke");

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void Event_waits_subscribe_at_creation_and_unsubscribe_when_seen()
    {
        Action? signal = null;
        // The lambdas capture the local variable, so subscribing changes the same delegate that is
        // invoked below.
        var wait = new WaitForSignal(h => signal += h, h => signal -= h);
        _host.StartRoutine(Steps(wait));
        Frames(1);
        signal?.Invoke();
        // Removing the last handler leaves a delegate null, so this shows the wait let go during
        // the signal itself, before the routine resumes in the next frame.
        Assert.Null(signal);
        Frames(1);
        Assert.Contains("after0", _journal);
    }

    [Fact]
    public void A_routine_that_stops_itself_keeps_its_locals_until_its_step_ends()
    {
        var seen = "";
        _host.StartRoutine(StopsItself());
        Frames(2);
        Assert.Equal("kept", seen);

        IEnumerator StopsItself()
        {
            var local = "kept";
            yield return null;
            // The stop comes from inside the running step, which must still reach its next yield
            // with its locals intact. The second frame shows that it isn't resumed after that.
            _host.StopAllRoutines();
            seen = local;
            yield return null;
            seen = "ran on";
        }
    }

    private sealed class RoutineHost : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        protected override void Update() => Journal.Add("Update");

        protected override void LateUpdate() => Journal.Add("Late");

        protected override void FixedUpdate() => Journal.Add("Fixed");
    }
}
