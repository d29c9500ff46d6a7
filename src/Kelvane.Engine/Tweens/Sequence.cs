using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one time line and played as one tween. <see cref="Append"/> places a tween at
/// the current end of the line, <see cref="Insert"/> at a given time (so it runs alongside the others). Each
/// tween in it captures its start value when the line reaches it.
/// </summary>
/// <remarks>
/// A sequence is built before it first moves (the frame after its creation); changing it later is refused. Its
/// target, unless set, is the target of its first tween, so killing that target's tweens or destroying it ends
/// the whole sequence. A tween whose own target is destroyed is skipped silently. A tween that loops endlessly
/// plays one round inside a sequence. The sequence's time runs linearly; each tween eases by its own curve.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private int _lastRound = -1;
    private double _lastLocal;
    private bool _lastBackward;

    /// <summary>A new empty sequence on the current engine's tween runner.</summary>
    public static Sequence Create()
    {
        var runner = TweenRunner.Current;
        var sequence = runner.Rent(static () => new Sequence());
        sequence.Init(runner, null, 0f);
        sequence.EaseKind = Ease.Linear;
        return sequence;
    }

    /// <summary>Places <paramref name="tween"/> at the end of the sequence so far.</summary>
    public Sequence Append(Tween tween) => InsertAtTicks(DurationTicks, tween);

    /// <summary>
    /// Places <paramref name="tween"/> to start <paramref name="atSeconds"/> after the sequence starts.
    /// </summary>
    public Sequence Insert(float atSeconds, Tween tween) => InsertAtTicks(EngineTime.ToTicks(atSeconds), tween);

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        DurationTicks += EngineTime.ToTicks(Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallbackAtTicks(DurationTicks, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) =>
        InsertCallbackAtTicks(EngineTime.ToTicks(atSeconds), callback);

    protected override void Begin()
    {
    }

    protected override void Apply(float progress)
    {
    }

    internal override void Render(int round, double localTicks, bool backward)
    {
        if (_lastRound < 0)
        {
            Sweep(-1, localTicks);
        }
        else if (round == _lastRound)
        {
            Sweep(_lastLocal, localTicks);
        }
        else
        {
            Sweep(_lastLocal, _lastBackward ? 0 : DurationTicks);
            if (Loop == LoopType.Restart) Sweep(-1, localTicks);
            else Sweep(backward ? DurationTicks : 0, localTicks);
        }
        _lastRound = round;
        _lastLocal = localTicks;
        _lastBackward = backward;
    }

    internal override void End(bool completed)
    {
        base.End(completed);
        foreach (var entry in _entries)
            if (entry.Tween is { IsActive: true } tween) tween.End(completed);
    }

    internal override void Reset()
    {
        foreach (var entry in _entries)
            if (entry.Tween is { Recyclable: true } tween) Runner.Recycle(tween);
        _entries.Clear();
        _lastRound = -1;
        _lastLocal = 0;
        _lastBackward = false;
        base.Reset();
    }

    /// <summary>
    /// Moves the time line from <paramref name="previous"/> to <paramref name="now"/> (ticks into the round):
    /// forwards, every tween whose stretch it touches is shown in order and callbacks passed are run; backwards
    /// (a yoyo round), the tweens are shown in reverse order and callbacks do not run.
    /// </summary>
    private void Sweep(double previous, double now)
    {
        if (now >= previous) SweepForward(previous, now);
        else SweepBackward(previous, now);
    }

    private void SweepForward(double previous, double now)
    {
        for (var i = 0; i < _entries.Count && IsActive; i++)
        {
            var entry = _entries[i];
            if (entry.Callback is not null)
            {
                if (previous < entry.At && entry.At <= now) Fire(entry.Callback);
                continue;
            }
            var tween = entry.Tween!;
            if (!tween.IsActive || tween.IsTargetGone) continue;
            var span = tween.SpanTicks;
            var from = previous - entry.At;
            var to = now - entry.At;
            if (to < 0 || from >= span) continue;
            if (tween.Goto(from, Math.Min(to, span))) tween.Fire(tween.CompleteHandler);
        }
    }

    private void SweepBackward(double previous, double now)
    {
        for (var i = _entries.Count - 1; i >= 0 && IsActive; i--)
        {
            var tween = _entries[i].Tween;
            if (tween is null || !tween.IsActive || tween.IsTargetGone) continue;
            var span = tween.SpanTicks;
            var from = previous - _entries[i].At;
            var to = now - _entries[i].At;
            if (from <= 0 || to >= span) continue;
            tween.Goto(Math.Min(from, span), Math.Max(to, 0));
        }
    }

    private Sequence InsertAtTicks(double at, Tween tween)
    {
        EnsureEditable();
        if (ReferenceEquals(tween, this))
            throw new ArgumentException("A sequence can't contain itself.", nameof(tween));
        if (!tween.IsActive || tween.Parent is not null || tween.Elapsed > 0)
            throw new InvalidOperationException("Only a new tween that is in no other sequence can join a sequence.");
        if (tween.LoopCount < 0) tween.LoopCount = 1;
        tween.Parent = this;
        at = Math.Max(0, at);
        _entries.Insert(IndexAfter(at), new Entry(at, tween, null));
        DurationTicks = Math.Max(DurationTicks, at + tween.SpanTicks);
        if (Target is null) SetTargetObject(tween.Target);
        return this;
    }

    private Sequence InsertCallbackAtTicks(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        at = Math.Max(0, at);
        _entries.Insert(IndexAfter(at), new Entry(at, null, callback));
        DurationTicks = Math.Max(DurationTicks, at);
        return this;
    }

    /// <summary>Entries stay in start order; those starting together keep the order they were added in.</summary>
    private int IndexAfter(double at)
    {
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].At > at) index--;
        return index;
    }

    private void EnsureEditable()
    {
        if (!IsActive || Elapsed > 0 || _lastRound >= 0)
            throw new InvalidOperationException("A sequence can't change once it has started or ended.");
    }

    private readonly record struct Entry(double At, Tween? Tween, Action? Callback);
}
