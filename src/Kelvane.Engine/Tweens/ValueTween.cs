using System.Numerics;

namespace Kelvane.Engine.Tweens;

/// <summary>
/// Moves any value reached through a getter and a setter (float, vectors, colour) from the getter's value when
/// the tween starts to an end value. It has no target unless one is set, so give it one
/// (<see cref="TweenOptions.SetTarget{T}"/>) to kill it with the object it animates.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private static readonly Func<T, T, float, T> s_lerp = ChooseLerp();

    private Func<T> _getter = null!;
    private Action<T> _setter = null!;
    private T _from;
    private T _to;

    internal static ValueTween<T> Create(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var runner = TweenRunner.Current;
        var tween = runner.Rent(static () => new ValueTween<T>());
        tween._getter = getter;
        tween._setter = setter;
        tween._to = end;
        tween.Init(runner, null, duration);
        return tween;
    }

    protected override void Begin() => _from = _getter();

    protected override void Apply(float progress) => _setter(s_lerp(_from, _to, progress));

    internal override void Reset()
    {
        base.Reset();
        _getter = null!;
        _setter = null!;
    }

    /// <summary>Unclamped interpolation, so that back and elastic curves overshoot.</summary>
    private static Func<T, T, float, T> ChooseLerp()
    {
        object lerp = typeof(T) switch
        {
            var t when t == typeof(float) => (Func<float, float, float, float>)((a, b, p) => a + (b - a) * p),
            var t when t == typeof(Vector2) => (Func<Vector2, Vector2, float, Vector2>)((a, b, p) => a + (b - a) * p),
            var t when t == typeof(Vector3) => (Func<Vector3, Vector3, float, Vector3>)((a, b, p) => a + (b - a) * p),
            var t when t == typeof(Vector4) => (Func<Vector4, Vector4, float, Vector4>)((a, b, p) => a + (b - a) * p),
            var t when t == typeof(Color) => (Func<Color, Color, float, Color>)((a, b, p) =>
                new Color(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p)),
            _ => throw new NotSupportedException($"Values of type {typeof(T).Name} can't be tweened."),
        };
        return (Func<T, T, float, T>)lerp;
    }
}
