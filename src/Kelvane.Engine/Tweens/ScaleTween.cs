/*
 * Interpolates each axis of the local scale from the value Begin reads to the end stored by
 * Create, on a tween rented from the runner.
 */
using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tweens;

/// <summary>Changes a transform's local scale to a given scale.</summary>
public sealed class ScaleTween : Tween
{
    private Transform _transform = null!;
    private Vector3 _from;
    private Vector3 _to;

    internal static ScaleTween Create(Transform transform, Vector3 end, float duration)
    {
        var runner = TweenRunner.Current;
        var tween = runner.Rent(static () => new ScaleTween());
        tween._transform = transform;
        tween._to = end;
        tween.Init(runner, transform, duration);
        return tween;
    }

    /// <summary>
    /// Read here and not in Create, so a tween placed later in a sequence continues from the scale
    /// an earlier one left.
    /// </summary>
    protected override void Begin() => _from = _transform.LocalScale;

    protected override void Apply(float progress) => _transform.LocalScale = _from + (_to - _from) * progress;

    internal override void Reset()
    {
        base.Reset();
        _transform = null!;
    }
}
