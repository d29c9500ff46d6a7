/*
 * Brings a released object back to the pose it had when the drag began, or destroys it.
 * ReleaseStep calls BackPosition when releaseAutoBack is set, and both overloads pass to
 * RunBackEffect, which reads the pose cached by TryBeginDrag, so a drag must have begun before.
 * The tweened cases call Lock first; TweenPosition and TweenScale call Unlock from their
 * completion callback.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Tweens;

namespace Kelvane.Toolkit.Drag;

public sealed partial class SpriteDrag
{
    /// <summary>
    /// Seconds added to backDuring so that the destroy comes after the fade has ended: a fade of
    /// 0.5 s destroys at 0.6 s.
    /// </summary>
    private const float FadeDestroyGrace = 0.1f;

    /// <summary>Runs the configured <see cref="backEffect"/>.</summary>
    public void BackPosition() => RunBackEffect(backEffect);

    /// <summary>Runs <paramref name="effect"/> once; the configured effect stays as it is.</summary>
    public void BackPosition(DragBackEffect effect) => RunBackEffect(effect);

    private void RunBackEffect(DragBackEffect effect)
    {
        // Keep returns before OnTweenStartAction, so its subscribers are not called for it.
        if (effect == DragBackEffect.Keep || !IsAlive(dragTarget)) return;
        OnTweenStartAction?.Invoke(this);
        var target = dragTarget;
        switch (effect)
        {
            case DragBackEffect.TweenPosition:
                Lock();
                target.LocalRotateTo(m_cacheRotation, backDuring).SetEase(tweenEase);
                target.ScaleTo(m_cacheScale, backDuring).SetEase(tweenEase);
                // The flight keeps the current z, so the drag depth holds until the callback
                // writes the whole cached position: with cached z 0 and current z -1, the object
                // moves at -1 and ends at 0.
                target.MoveTo(new Vector3(m_cachePosition.X, m_cachePosition.Y, target.Position.Z), backDuring)
                    .SetEase(tweenEase)
                    .OnComplete(() =>
                    {
                        Unlock();
                        if (IsAlive(target)) target.Position = m_cachePosition;
                        RestoreSorting();
                        OnTweenBackAction?.Invoke(this);
                    });
                break;
            case DragBackEffect.TweenScale:
                Lock();
                RestoreSorting();
                target.Position = m_cachePosition;
                target.LocalScale = Vector3.Zero;
                target.LocalEulerAngles = m_cacheRotation;
                target.ScaleTo(m_cacheScale, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    Unlock();
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.ScaleDestroy:
                Lock();
                target.ScaleTo(Vector3.Zero, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    if (IsAlive(target)) SceneObject.Destroy(target.SceneObject);
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.FadeOutDestroy:
                Lock();
                foreach (var sprite in Sprites())
                    Tween.To(() => sprite.Color.A, a => sprite.Color = sprite.Color with { A = a }, 0f, backDuring).SetTarget(sprite);
                SceneObject.Destroy(target.SceneObject, backDuring + FadeDestroyGrace);
                break;
            case DragBackEffect.Destroy:
                SceneObject.Destroy(target.SceneObject);
                break;
            // None and Immediately land here: the pose returns within this call, with no lock and
            // no OnTweenBackAction.
            default:
                RestoreSorting();
                target.Position = m_cachePosition;
                target.LocalEulerAngles = m_cacheRotation;
                target.LocalScale = m_cacheScale;
                break;
        }
    }

    /// <summary>While a back tween runs the object cannot be grabbed.</summary>
    private void Lock()
    {
        Enabled = false;
        // The setter also clears m_isDown and m_isDragging, so no press outlives the lock.
        canDrag = false;
    }

    private void Unlock()
    {
        if (IsGone) return;
        Enabled = true;
        canDrag = true;
    }
}
