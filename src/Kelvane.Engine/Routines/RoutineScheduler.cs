using System.Runtime.CompilerServices;
using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Routines;

/// <summary>
/// Resumes routines at the frame phases their waits name. A wait set during a phase is never resumed in that same
/// pass: frame, seconds and object waits resume in a later frame; end-of-frame and fixed-step waits at the next
/// such phase after the yield. Within a pass, routines resume in the order they started.
/// </summary>
/// <remarks>
/// The frame pass walks every routine (most wait on time or an object, tested there); the routines waiting for
/// the end of the frame or the fixed step are also filed in a list of their own, in start order, so those phases
/// (one per fixed step, and one a frame) touch only them.
/// </remarks>
public sealed class RoutineScheduler
{
    // Every kept routine in start order; the finished ones leave at the next frame pass.
    private readonly List<Routine> _running = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _fixedStep = [];
    private List<Routine> _spare = [];
    private long _stamp;
    private long _started;

    internal RoutineScheduler(GameEngine engine) => Engine = engine;

    internal GameEngine Engine { get; }

    public int RunningCount => _running.Count;

    internal long NextStamp() => ++_stamp;

    /// <summary>Runs the routine's first part now and keeps it if it waits.</summary>
    internal void Start(Routine routine)
    {
        if (!routine.Step(this)) return;
        routine.Order = ++_started;
        _running.Add(routine);
        FileForPhase(routine);
    }

    internal void ResumeFixedStep() => ResumePhase(WaitKind.FixedStep, ref _fixedStep);

    internal void ResumeEndOfFrame() => ResumePhase(WaitKind.EndOfFrame, ref _endOfFrame);

    /// <summary>Resumes the routines due this frame (frame, time, object and routine waits), dropping the finished.</summary>
    internal void ResumeFrame()
    {
        var count = _running.Count;
        var stampLimit = _stamp;
        var kept = 0;
        var next = 0;
        try
        {
            for (; next < count; next++)
            {
                var routine = _running[next];
                if (routine.IsFinished) continue;
                if (routine.WaitStamp <= stampLimit && IsDueThisFrame(routine, Engine.Time))
                {
                    if (!routine.Step(this)) continue;
                    FileForPhase(routine);
                }
                if (kept != next) _running[kept] = routine;
                kept++;
            }
        }
        finally
        {
            // Early only when an exception escaped a step (a yielded value's getter, a body's disposal): the
            // routines from that one on stay as they were.
            _running.RemoveRange(kept, next - kept);
        }
    }

    /// <summary>Removes every routine; used when the engine shuts down.</summary>
    internal void Clear()
    {
        foreach (var routine in _running.ToArray()) routine.Stop();
        _running.Clear();
        _endOfFrame.Clear();
        _fixedStep.Clear();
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
                if (!routine.IsFinished && routine.Kind == phase && routine.WaitStamp <= stampLimit && routine.Step(this))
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

    /// <summary>Whether a frame-pass routine resumes now; time waits, the most common, are tested without a call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsDueThisFrame(Routine routine, EngineTime time)
    {
        if (routine.WaitFrame >= time.FrameCount) return false;
        return routine.Kind == WaitKind.Seconds ? time.ScaledTicks >= routine.ResumeAt : IsOtherWaitDone(routine, time);
    }

    private bool IsOtherWaitDone(Routine routine, EngineTime time) => routine.Kind switch
    {
        WaitKind.Frame => true,
        WaitKind.RealSeconds => time.RealTicks >= routine.ResumeAt,
        WaitKind.Object => !Routine.KeepsWaiting((WaitObject)routine.WaitTarget!, this),
        WaitKind.Routine => ((Routine)routine.WaitTarget!).IsFinished,
        _ => false,
    };
}
