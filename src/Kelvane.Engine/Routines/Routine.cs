using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Routines;

/// <summary>
/// A running routine: a body that resumes on later frames. Yielding an <see cref="IEnumerator"/> runs it nested
/// (its first part at once); yielding another routine waits for it. Stopping a routine also stops the routine it is
/// waiting on. A routine is itself waitable.
/// </summary>
public sealed class Routine : WaitObject
{
    // The body running now; the bodies it was yielded from wait below it (a stack made only when one nests).
    private IEnumerator? _body;
    private Stack<IEnumerator>? _outer;
    private bool _stepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    public override bool KeepWaiting => !IsFinished;

    internal WaitKind Kind { get; private set; }

    internal double ResumeAt { get; private set; }

    internal int WaitFrame { get; private set; }

    internal long WaitStamp { get; private set; }

    internal object? WaitTarget { get; private set; }

    /// <summary>Set when the scheduler keeps it, counting up per engine: routines due together resume in this order.</summary>
    internal long Order { get; set; }

    /// <summary>The scheduler that keeps it, and where (-1 once let go).</summary>
    internal RoutineScheduler? Scheduler { get; set; }

    internal int Slot { get; set; } = -1;

    /// <summary>Stops the routine (and what it waits on); it never resumes.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        Finish();
        if (WaitTarget is Routine inner) inner.Stop();
        WaitTarget = null;
    }

    /// <summary>Runs the body until its next wait; returns false once the routine has ended.</summary>
    internal bool Step(RoutineScheduler scheduler)
    {
        WaitTarget = null;
        while (!IsFinished)
        {
            var top = _body!;
            bool moved;
            _stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                scheduler.Engine.Log.Exception(ex);
                Finish();
                return false;
            }
            finally
            {
                _stepping = false;
            }
            if (IsFinished)
            {
                // Stopped from inside its own step: the bodies are released only now that none is running.
                DisposeBodies();
                return false;
            }
            if (!moved)
            {
                _body = _outer is { Count: > 0 } ? _outer.Pop() : null;
                (top as IDisposable)?.Dispose();
                if (_body is null) Finish();
                continue;
            }
            if (Interpret(top.Current, scheduler)) return true;
        }
        return false;
    }

    /// <summary>Sets the wait for a yielded value; false when the routine should go on at once.</summary>
    private bool Interpret(object? yielded, RoutineScheduler scheduler)
    {
        var time = scheduler.Engine.Time;
        switch (yielded)
        {
            case WaitForSeconds { Seconds: > 0f } seconds:
                SetWait(WaitKind.Seconds, scheduler, time.ScaledTicks + EngineTime.ToTicks(seconds.Seconds));
                return true;
            case WaitForSecondsRealtime { Seconds: > 0f } real:
                SetWait(WaitKind.RealSeconds, scheduler, time.RealTicks + EngineTime.ToTicks(real.Seconds));
                return true;
            case WaitForEndOfFrame:
                SetWait(WaitKind.EndOfFrame, scheduler);
                return true;
            case WaitForFixedUpdate:
                SetWait(WaitKind.FixedStep, scheduler);
                return true;
            case IEnumerator nested:
                (_outer ??= new()).Push(_body!);
                _body = nested;
                return false;
            case Routine other:
                if (other.IsFinished) return false;
                SetWait(WaitKind.Routine, scheduler);
                WaitTarget = other;
                return true;
            case WaitObject wait:
                if (!KeepsWaiting(wait, scheduler)) return false;
                SetWait(WaitKind.Object, scheduler);
                WaitTarget = wait;
                return true;
            default:
                SetWait(WaitKind.Frame, scheduler);
                return true;
        }
    }

    internal static bool KeepsWaiting(WaitObject wait, RoutineScheduler scheduler)
    {
        try
        {
            return wait.KeepWaiting;
        }
        catch (Exception ex)
        {
            scheduler.Engine.Log.Exception(ex);
            return false;
        }
    }

    private void SetWait(WaitKind kind, RoutineScheduler scheduler, double resumeAt = 0)
    {
        Kind = kind;
        ResumeAt = resumeAt;
        WaitFrame = scheduler.Engine.Time.FrameCount;
        WaitStamp = scheduler.NextStamp();
    }

    private void Finish()
    {
        IsFinished = true;
        Kind = WaitKind.None;
        // A body still running (the routine stopped itself) must not be disposed under its own feet.
        if (!_stepping) DisposeBodies();
        Scheduler?.Ended(this);
        Owner.ForgetRoutine(this);
    }

    private void DisposeBodies()
    {
        (_body as IDisposable)?.Dispose();
        _body = null;
        while (_outer is { Count: > 0 }) (_outer.Pop() as IDisposable)?.Dispose();
    }
}
