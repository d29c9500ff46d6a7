namespace Kelvane.Engine.Routines;

/// <summary>
/// Resumes routines at the frame phases their waits name. A wait set during a phase is never resumed in that same
/// pass: frame, seconds and object waits resume in a later frame; end-of-frame and fixed-step waits at the next
/// such phase after the yield.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = [];
    private long _stamp;

    internal RoutineScheduler(GameEngine engine) => Engine = engine;

    internal GameEngine Engine { get; }

    public int RunningCount => _running.Count;

    internal long NextStamp() => ++_stamp;

    /// <summary>Runs the routine's first part now and keeps it if it waits.</summary>
    internal void Start(Routine routine)
    {
        if (routine.Step(this)) _running.Add(routine);
    }

    internal void ResumeFixedStep() => Resume(WaitKind.FixedStep, _stamp);

    internal void ResumeFrame() => Resume(WaitKind.Frame, _stamp);

    internal void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame, _stamp);

    /// <summary>Removes every routine; used when the engine shuts down.</summary>
    internal void Clear()
    {
        foreach (var routine in _running.ToArray()) routine.Stop();
        _running.Clear();
    }

    private void Resume(WaitKind phase, long stampLimit)
    {
        var count = _running.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsFinished && routine.WaitStamp <= stampLimit && IsDue(routine, phase))
                routine.Step(this);
            removed |= routine.IsFinished;
        }
        if (removed) _running.RemoveAll(static r => r.IsFinished);
    }

    private bool IsDue(Routine routine, WaitKind phase)
    {
        var time = Engine.Time;
        if (phase != WaitKind.Frame) return routine.Kind == phase;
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
