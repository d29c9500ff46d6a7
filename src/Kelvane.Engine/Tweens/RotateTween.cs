using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tweens;

/// <summary>
/// Turns a transform by moving its Euler angles (world or local) towards given angles, or by given angles. Each
/// step sets the rotation made from the in-between angles, so a turn by 360° about z really turns once round.
/// </summary>
public sealed class RotateTween : Tween
{
    private Transform _transform = null!;
    private bool _local;
    private bool _relative;
    private RotatePath _path;
    private Vector3 _endOrOffset;
    private Vector3 _from;
    private Vector3 _to;

    internal static RotateTween Create(Transform transform, Vector3 degrees, float duration, bool local,
        bool relative, RotatePath path)
    {
        var runner = TweenRunner.Current;
        var tween = runner.Rent(static () => new RotateTween());
        tween._transform = transform;
        tween._local = local;
        tween._relative = relative;
        tween._path = path;
        tween._endOrOffset = degrees;
        tween.Init(runner, transform, duration);
        return tween;
    }

    protected override void Begin()
    {
        _from = _local ? _transform.LocalEulerAngles : _transform.EulerAngles;
        if (_relative) _to = _from + _endOrOffset;
        else if (_path == RotatePath.AsGiven) _to = _endOrOffset;
        else _to = _from + new Vector3(Shorter(_endOrOffset.X - _from.X), Shorter(_endOrOffset.Y - _from.Y),
            Shorter(_endOrOffset.Z - _from.Z));
    }

    protected override void Apply(float progress)
    {
        var angles = _from + (_to - _from) * progress;
        if (_local) _transform.LocalEulerAngles = angles;
        else _transform.EulerAngles = angles;
    }

    internal override void Reset()
    {
        base.Reset();
        _transform = null!;
    }

    /// <summary>The same turn as <paramref name="degrees"/>, in [-180, 180).</summary>
    private static float Shorter(float degrees)
    {
        var wrapped = (degrees + 180f) % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped - 180f;
    }
}
