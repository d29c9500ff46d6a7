/*
 * Fades by linear interpolation from the alpha read in Begin to the end given to Create, on a
 * tween object rented from the runner.
 */
namespace Kelvane.Engine.Tweens;

/// <summary>Changes the alpha of an <see cref="IFadeable"/> to a given value.</summary>
public sealed class FadeTween : Tween
{
    private IFadeable _target = null!;
    private float _from;
    private float _to;

    internal static FadeTween Create(IFadeable target, float end, float duration)
    {
        var runner = TweenRunner.Current;
        var tween = runner.Rent(static () => new FadeTween());
        tween._target = target;
        tween._to = end;
        tween.Init(runner, target, duration);
        return tween;
    }

    protected override void Begin() => _from = _target.Alpha;

    protected override void Apply(float progress) => _target.Alpha = _from + (_to - _from) * progress;

    internal override void Reset()
    {
        base.Reset();
        // Lets go of the target so that an idle tween does not keep it alive; Create sets it
        // again.
        _target = null!;
    }
}
