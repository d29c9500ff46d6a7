using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tweens;

/// <summary>
/// Tweens started from what they animate: <c>transform.ScaleTo(Vector3.One, 0.3f)</c>, <c>image.FadeTo(0, 0.3f)</c>.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static PositionTween MoveTo(this Transform transform, Vector3 end, float duration) =>
        PositionTween.Create(transform, end, duration, local: false, relative: false);

    /// <summary>Moves the world position by <paramref name="offset"/> from where it is when the tween starts.</summary>
    public static PositionTween MoveBy(this Transform transform, Vector3 offset, float duration) =>
        PositionTween.Create(transform, offset, duration, local: false, relative: true);

    public static PositionTween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        PositionTween.Create(transform, end, duration, local: true, relative: false);

    public static PositionTween LocalMoveBy(this Transform transform, Vector3 offset, float duration) =>
        PositionTween.Create(transform, offset, duration, local: true, relative: true);

    public static ScaleTween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        ScaleTween.Create(transform, end, duration);

    public static ScaleTween ScaleTo(this Transform transform, float end, float duration) =>
        ScaleTween.Create(transform, new Vector3(end), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="degrees"/>.</summary>
    public static RotateTween RotateTo(this Transform transform, Vector3 degrees, float duration,
        RotatePath path = RotatePath.Shortest) =>
        RotateTween.Create(transform, degrees, duration, local: false, relative: false, path);

    public static RotateTween LocalRotateTo(this Transform transform, Vector3 degrees, float duration,
        RotatePath path = RotatePath.Shortest) =>
        RotateTween.Create(transform, degrees, duration, local: true, relative: false, path);

    /// <summary>
    /// Turns the local rotation by <paramref name="degrees"/> exactly (360 about z is one full turn).
    /// </summary>
    public static RotateTween LocalRotateBy(this Transform transform, Vector3 degrees, float duration) =>
        RotateTween.Create(transform, degrees, duration, local: true, relative: true, RotatePath.AsGiven);

    public static FadeTween FadeTo(this IFadeable target, float alpha, float duration) =>
        FadeTween.Create(target, alpha, duration);

    /// <summary>Kills the tweens of this object (of its components too, for a scene object).</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) =>
        TweenRunner.Current.KillAll(target, complete);

    public static int PauseTweens(this EngineObject target) => TweenRunner.Current.PauseAll(target);

    public static int PlayTweens(this EngineObject target) => TweenRunner.Current.PlayAll(target);
}
