using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Tweens;

/// <summary>
/// A value that moves from its current state to an end state over time. A tween captures its start value when it
/// starts (after its delay), moves for the first time in the tween phase of the frame after the one that created
/// it, and is a wait object: a routine that yields it resumes once it has ended (completed or killed).
/// </summary>
/// <remarks>
/// Time runs in scaled seconds unless <see cref="TweenOptions.SetRealTime{T}"/> is set. A tween whose target
/// engine object is destroyed ends silently: no update or completion callback runs. The default easing is
/// <see cref="Easing.Default"/> (out-quad). Callbacks run on the main thread; an exception thrown by one is logged
/// and the tween goes on.
/// </remarks>
public abstract class Tween : WaitObject
{
    private double _position;
    private bool _started;

    internal TweenRunner Runner { get; private set; } = null!;

    internal double DurationTicks { get; set; }

    internal double DelayTicks { get; set; }

    internal int LoopCount { get; set; } = 1;

    internal LoopType Loop { get; set; }

    internal Ease EaseKind { get; set; } = Easing.Default;

    internal bool RealTime { get; set; }

    internal bool Recyclable { get; set; }

    internal Action? StartHandler { get; set; }

    internal Action? UpdateHandler { get; set; }

    internal Action? CompleteHandler { get; set; }

    internal Sequence? Parent { get; set; }

    internal int CreatedFrame { get; private set; }

    internal EngineObject? TargetEngineObject { get; private set; }

    internal SceneObject? TargetOwner { get; private set; }

    /// <summary>
    /// What the tween animates (a transform, a fadeable, or what <see cref="TweenOptions.SetTarget{T}"/> set).
    /// </summary>
    public object? Target { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>True once the tween reached its end (also through <see cref="Kill"/> with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds of one round, without the delay.</summary>
    public float Duration => (float)(DurationTicks / TimeSpan.TicksPerSecond);

    public float Delay => (float)(DelayTicks / TimeSpan.TicksPerSecond);

    /// <summary>Seconds this tween has run, its delay included.</summary>
    public float Elapsed => (float)(_position / TimeSpan.TicksPerSecond);

    public override bool KeepWaiting => IsActive;

    internal bool IsTargetGone => TargetEngineObject is { IsGone: true };

    /// <summary>The length of the whole tween in ticks: delay plus every round; infinite for endless loops.</summary>
    internal double SpanTicks =>
        LoopCount < 0 ? double.PositiveInfinity : DelayTicks + DurationTicks * LoopCount;

    internal bool ReachedEnd => _position >= SpanTicks;

    /// <summary>
    /// Tweens a float from the getter's value (read when the tween starts) to <paramref name="end"/>.
    /// </summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        ValueTween<float>.Create(getter, setter, end, duration);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        ValueTween<Vector2>.Create(getter, setter, end, duration);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        ValueTween<Vector3>.Create(getter, setter, end, duration);

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        ValueTween<Vector4>.Create(getter, setter, end, duration);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        ValueTween<Color>.Create(getter, setter, end, duration);

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (see <see cref="TweenRunner.KillAll(object, bool)"/>).
    /// </summary>
    public static int KillAll(object target, bool complete = false) => TweenRunner.Current.KillAll(target, complete);

    public static int PauseAll(object target) => TweenRunner.Current.PauseAll(target);

    public static int PlayAll(object target) => TweenRunner.Current.PlayAll(target);

    public void Pause()
    {
        if (IsActive) IsPaused = true;
    }

    public void Play() => IsPaused = false;

    /// <summary>
    /// Ends the tween now. With <paramref name="complete"/> it first jumps to its end value and runs its completion
    /// callback (an endless loop ends at the end of its current round); without, it stops where it is, silently.
    /// A tween inside a sequence is skipped by the sequence from then on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Parent is null && !IsTargetGone)
        {
            CompleteNow();
            return;
        }
        End(completed: false);
    }

    internal void Init(TweenRunner runner, object? target, float duration)
    {
        Runner = runner;
        IsActive = true;
        CreatedFrame = runner.Engine.Time.FrameCount;
        DurationTicks = EngineTime.ToTicks(Math.Max(0f, duration));
        SetTargetObject(target);
        runner.Add(this);
    }

    internal void SetTargetObject(object? target)
    {
        Target = target;
        TargetEngineObject = target as EngineObject;
        TargetOwner = target switch
        {
            SceneObject sceneObject => sceneObject,
            Component { IsGone: false } component => component.SceneObject,
            _ => null,
        };
    }

    /// <summary>
    /// True when <see cref="Target"/> is <paramref name="target"/> or a component of that scene object.
    /// </summary>
    internal bool BelongsTo(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject && ReferenceEquals(TargetOwner, target));

    /// <summary>
    /// Moves a top-level tween on by <paramref name="deltaTicks"/>; completes it when it reaches its end.
    /// </summary>
    internal void Advance(double deltaTicks)
    {
        var previous = _position;
        _position += deltaTicks;
        var crossedEnd = Goto(previous, _position);
        if (!IsActive || !crossedEnd) return;
        End(completed: true);
        Fire(CompleteHandler);
    }

    /// <summary>
    /// Shows the tween at <paramref name="now"/> (ticks since it was started, delay included), coming from
    /// <paramref name="previous"/>: starts it when its delay is over, applies the value and runs the update
    /// callback. Returns true when this move crossed the end of the last round (the caller runs completion).
    /// </summary>
    internal bool Goto(double previous, double now)
    {
        if (now < DelayTicks)
        {
            if (!_started) return false;
            now = DelayTicks;
        }
        if (!EnsureStarted()) return false;
        var active = now - DelayTicks;
        var ended = LoopCount >= 0 && now >= SpanTicks;
        int round;
        double local;
        if (DurationTicks <= 0)
        {
            round = LoopCount < 0 ? 0 : LoopCount - 1;
            local = 0;
            ended = LoopCount >= 0;
        }
        else if (ended)
        {
            round = LoopCount - 1;
            local = DurationTicks;
        }
        else
        {
            round = (int)Math.Min(int.MaxValue, Math.Floor(active / DurationTicks));
            local = active - round * DurationTicks;
        }
        var backward = Loop == LoopType.Yoyo && (round & 1) == 1;
        Render(round, backward ? DurationTicks - local : local, backward);
        Fire(UpdateHandler);
        return ended && previous < SpanTicks;
    }

    /// <summary>Captures the start value when the tween starts.</summary>
    protected abstract void Begin();

    /// <summary>Applies the value at <paramref name="localTicks"/> into the round <paramref name="round"/>.</summary>
    internal virtual void Render(int round, double localTicks, bool backward)
    {
        var t = DurationTicks <= 0 ? (backward ? 0f : 1f) : (float)(localTicks / DurationTicks);
        Apply(Easing.Evaluate(EaseKind, t));
    }

    /// <summary>
    /// Sets the animated value for eased progress <paramref name="progress"/> (may leave 0..1 for back and elastic).
    /// </summary>
    protected abstract void Apply(float progress);

    /// <summary>Marks the tween ended; the runner drops it from its list (and recycles it) on its next pass.</summary>
    internal virtual void End(bool completed)
    {
        IsActive = false;
        IsComplete = completed;
    }

    /// <summary>Clears every setting for reuse from the pool.</summary>
    internal virtual void Reset()
    {
        _position = 0;
        _started = false;
        DurationTicks = 0;
        DelayTicks = 0;
        LoopCount = 1;
        Loop = LoopType.Restart;
        EaseKind = Easing.Default;
        RealTime = false;
        Recyclable = false;
        StartHandler = null;
        UpdateHandler = null;
        CompleteHandler = null;
        Parent = null;
        IsPaused = false;
        IsComplete = false;
        IsActive = false;
        SetTargetObject(null);
    }

    internal void Fire(Action? handler)
    {
        if (handler is null) return;
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Runner.Engine.Log.Exception(ex);
        }
    }

    private bool EnsureStarted()
    {
        if (_started) return true;
        _started = true;
        Begin();
        Fire(StartHandler);
        return IsActive;
    }

    private void CompleteNow()
    {
        try
        {
            if (LoopCount >= 0) JumpTo(SpanTicks);
            else EndCurrentRound();
        }
        catch (Exception ex)
        {
            Runner.Engine.Log.Exception(ex);
        }
        if (!IsActive) return;
        End(completed: true);
        Fire(CompleteHandler);
    }

    private void JumpTo(double end)
    {
        var previous = _position;
        _position = end;
        Goto(previous, end);
    }

    /// <summary>An endless loop completed by a kill shows the end of the round it is in.</summary>
    private void EndCurrentRound()
    {
        if (!EnsureStarted()) return;
        var active = Math.Max(0, _position - DelayTicks);
        var round = DurationTicks <= 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Floor(active / DurationTicks));
        var backward = Loop == LoopType.Yoyo && (round & 1) == 1;
        Render(round, backward ? 0 : DurationTicks, backward);
        Fire(UpdateHandler);
    }
}
