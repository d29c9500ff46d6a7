/*
 * Create rents a tween and stores the request, Begin turns it into two fixed end points, and Apply
 * places the transform between them in the chosen space.
 */
using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tweens;

/// <summary>Moves a transform's world or local position to a point, or by an offset from where it starts.</summary>
public sealed class PositionTween : Tween
{
    private Transform _transform = null!;
    private bool _local;
    private bool _relative;
    private Vector3 _endOrOffset;
    private Vector3 _from;
    private Vector3 _to;

    internal static PositionTween Create(Transform transform, Vector3 endOrOffset, float duration, bool local,
        bool relative)
    {
        var runner = TweenRunner.Current;
        var tween = runner.Rent(static () => new PositionTween());
        tween._transform = transform;
        tween._local = local;
        tween._relative = relative;
        tween._endOrOffset = endOrOffset;
        tween.Init(runner, transform, duration);
        return tween;
    }

    protected override void Begin()
    {
        _from = _local ? _transform.LocalPosition : _transform.Position;
        // An offset can only be resolved once the start is known: from x = 2, a value of 3 ends at
        // 5 when relative and at 3 when not.
        _to = _relative ? _from + _endOrOffset : _endOrOffset;
    }

    protected override void Apply(float progress)
    {
        // Progress above 1, from an overshooting ease, passes the end: 0 to 10 at 1.1 gives 11.
        var value = _from + (_to - _from) * progress;
        if (_local) _transform.LocalPosition = value;
        else _transform.Position = value;
    }

    internal override void Reset()
    {
        base.Reset();
        _transform = null!;
    }
}
