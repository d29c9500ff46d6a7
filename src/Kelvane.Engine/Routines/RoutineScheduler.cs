using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Routines;

/// <summary>
/// Resumes routines at the frame phases their waits name. A wait set during a phase is never resumed in that same
/// pass: frame, seconds and object waits resume in a later frame; end-of-frame and fixed-step waits at the next
/// such phase after the yield. Within a pass, routines resume in the order they started.
/// </summary>
/// <remarks>
/// Every kept routine has a slot, in start order, beside the earliest scaled time at which the frame pass could
/// resume it: its resume time when it waits on seconds, never when it waits for the end of the frame or the fixed
/// step, and at once for anything the frame pass must test (a frame, a wait object, another routine, real time, an
/// end). Most routines wait on seconds, so the frame pass reads those times and touches only the routines whose
/// time has come. The routines waiting for the end of the frame or the fixed step are also filed in a list per
/// phase, in start order, so those passes touch only them.
/// </remarks>
public sealed class RoutineScheduler
{
    private Routine?[] _slots = new Routine?[64];
    private double[] _testAt = new double[64];
    private int _count;
    private int _holes;
    private List<Routine> _endOfFrame = [];
    private List<Routine> _fixedStep = [];
    private List<Routine> _spare = [];
    private long _stamp;
    private long _started;

    internal RoutineScheduler(GameEngine engine) => Engine = engine;

    internal GameEngine Engine { get; }

    /// <summary>The routines kept here that have not ended (one that ended waits for the next frame to leave).</summary>
    public int RunningCount => _count - _holes;

    internal long NextStamp() => ++_stamp;

    /// <summary>Runs the routine's first part now and keeps it if it waits.</summary>
    internal void Start(Routine routine)
    {
        if (!routine.Step(this)) return;
        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, _count * 2);
            Array.Resize(ref _testAt, _count * 2);
        }
        routine.Order = ++_started;
        routine.Slot = _count;
        routine.Scheduler = this;
        _slots[_count] = routine;
        _testAt[_count++] = TestAt(routine);
        FileForPhase(routine);
    }

    /// <summary>A kept routine ended (finished, failed or was stopped); the frame pass lets it go.</summary>
    internal void Ended(Routine routine)
    {
        if (routine.Slot >= 0) _testAt[routine.Slot] = double.NegativeInfinity;
    }

    internal void ResumeFixedStep() => ResumePhase(WaitKind.FixedStep, ref _fixedStep);

    internal void ResumeEndOfFrame() => ResumePhase(WaitKind.EndOfFrame, ref _endOfFrame);

    /// <summary>Resumes, in start order, the routines due this frame (frame, time, object and routine waits).</summary>
    internal void ResumeFrame()
    {
        var time = Engine.Time;
        var count = _count;
        var stampLimit = _stamp;
        for (var i = 0; i < count; i++)
        {
            if (_testAt[i] > time.ScaledTicks) continue;
            var routine = _slots[i]!;
            if (routine.IsFinished)
            {
                Release(i);
                continue;
            }
            if (routine.WaitStamp > stampLimit || !IsDueThisFrame(routine, time)) continue;
            if (!routine.Step(this))
            {
                Release(i);
                continue;
            }
            _testAt[i] = TestAt(routine);
            FileForPhase(routine);
        }
        if (_holes > 16 && _holes * 4 > _count) Compact();
    }

    /// <summary>Stops every routine, in start order; used when the engine shuts down.</summary>
    internal void Clear()
    {
        var count = _count;
        for (var i = 0; i < count; i++) _slots[i]?.Stop();
        for (var i = 0; i < _count; i++)
            if (_slots[i] is { } routine) routine.Slot = -1;
        Array.Clear(_slots, 0, _count);
        _count = 0;
        _holes = 0;
        _endOfFrame.Clear();
        _fixedStep.Clear();
    }

    /// <summary>When the frame pass must next look at the routine (in scaled ticks).</summary>
    private static double TestAt(Routine routine) => routine.Kind switch
    {
        WaitKind.Seconds => routine.ResumeAt,
        WaitKind.EndOfFrame or WaitKind.FixedStep => double.PositiveInfinity,
        _ => double.NegativeInfinity,
    };

    private void Release(int slot)
    {
        _slots[slot]!.Slot = -1;
        _slots[slot] = null;
        _testAt[slot] = double.PositiveInfinity;
        _holes++;
    }

    /// <summary>Closes the holes the ended routines left, keeping start order.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_slots[read] is not { } routine) continue;
            routine.Slot = write;
            _slots[write] = routine;
            _testAt[write++] = _testAt[read];
        }
        Array.Clear(_slots, write, _count - write);
        _count = write;
        _holes = 0;
    }

    /// <summary>Resumes, in start order, the routines filed for <paramref name="phase"/> before this pass.</summary>
    private void ResumePhase(WaitKind phase, ref List<Routine> waiting)
    {
        if (waiting.Count == 0) return;
        var pass = waiting;
        waiting = _spare;
        var stampLimit = _stamp;
        var next = 0;
        try
        {
            for (; next < pass.Count; next++)
            {
                var routine = pass[next];
                if (routine.IsFinished || routine.Kind != phase || routine.WaitStamp > stampLimit) continue;
                // An ended routine keeps its slot until the next frame pass lets it go.
                if (!routine.Step(this)) continue;
                _testAt[routine.Slot] = TestAt(routine);
                FileForPhase(routine);
            }
        }
        finally
        {
            // The rest of an interrupted pass keeps waiting for the phase.
            for (; next < pass.Count; next++)
                if (pass[next].Kind == phase) Insert(waiting, pass[next]);
            pass.Clear();
            _spare = pass;
        }
    }

    /// <summary>Files a routine that waits for the end of the frame or the fixed step in that phase's list.</summary>
    private void FileForPhase(Routine routine)
    {
        if (routine.Kind == WaitKind.EndOfFrame) Insert(_endOfFrame, routine);
        else if (routine.Kind == WaitKind.FixedStep) Insert(_fixedStep, routine);
    }

    /// <summary>Inserts by start order; a routine mostly joins behind the others, so the search runs from the end.</summary>
    private static void Insert(List<Routine> list, Routine routine)
    {
        var at = list.Count;
        while (at > 0 && list[at - 1].Order > routine.Order) at--;
        list.Insert(at, routine);
    }

    /// <summary>Whether a routine the frame pass looks at resumes now.</summary>
    private bool IsDueThisFrame(Routine routine, EngineTime time)
    {
        if (routine.WaitFrame >= time.FrameCount) return false;
        return routine.Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.Seconds => time.ScaledTicks >= routine.ResumeAt,
            WaitKind.RealSeconds => time.RealTicks >= routine.ResumeAt,
            WaitKind.Object => !Routine.KeepsWaiting((WaitObject)routine.WaitTarget!, this),
            WaitKind.Routine => ((Routine)routine.WaitTarget!).IsFinished,
            _ => false,
        };
    }
}
