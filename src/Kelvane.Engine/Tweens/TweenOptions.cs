namespace Kelvane.Engine.Tweens;

/// <summary>
/// Settings for a tween, chained after its creation: <c>transform.MoveTo(p, 0.4f).SetEase(Ease.InOutBack)</c>.
/// </summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (and capturing the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.DelayTicks = Timing.EngineTime.ToTicks(Math.Max(0f, seconds));
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> rounds in all; -1 loops until killed.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        tween.LoopCount = loops == 0 ? 1 : loops;
        tween.Loop = type;
        return tween;
    }

    /// <summary>Runs on real time: the time scale (a pause at 0 included) does not slow it.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.RealTime = realTime;
        return tween;
    }

    /// <summary>
    /// Sets what the tween belongs to, for killing or pausing by target and for the destroyed-target rule.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetObject(target);
        return tween;
    }

    /// <summary>
    /// Lets the tween object be reused for a later tween once it has ended. Only for tweens nobody keeps a
    /// reference to or waits on after they end.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true) where T : Tween
    {
        tween.Recyclable = recyclable;
        return tween;
    }

    /// <summary>Runs once, when the tween starts after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartHandler += callback;
        return tween;
    }

    /// <summary>Runs every time the tween applies a value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateHandler += callback;
        return tween;
    }

    /// <summary>
    /// Runs when the tween reaches its end; not when it is killed without completion or its target is destroyed.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteHandler += callback;
        return tween;
    }
}
