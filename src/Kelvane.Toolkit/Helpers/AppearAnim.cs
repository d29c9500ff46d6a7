using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Tweens;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Helpers;

/// <summary>Called when a slide finishes.</summary>
public delegate void AppearAnimOnComplete();

/// <summary>
/// A slide-in, slide-out panel: its starting place (the anchored position of a UI rectangle, else the local
/// position) is where it appears, and <see cref="moveDistance"/> away against <see cref="direction"/> is where it
/// hides. Unless <see cref="initAppear"/>, it starts hidden.
/// </summary>
[LuaBound]
public sealed class AppearAnim : Behaviour
{
    public bool initAppear;
    public AppearDirection direction = AppearDirection.Left;
    public float moveDistance;
    public float appearTime = 0.6f;
    public float disappearTime = 0.4f;

    public Vector3 initPosition { get; private set; }
    public Vector3 appearPosition { get; private set; }
    public Vector3 disappearPosition { get; private set; }

    /// <summary>Shows the panel: sliding in with <paramref name="anim"/> (then <paramref name="complete"/>), else at once.</summary>
    public void Appear(bool anim, AppearAnimOnComplete? complete = null)
    {
        if (anim)
        {
            SceneObject.SetActive(true);
            Transform.KillTweens();
            SlideTo(appearPosition, appearTime).OnComplete(() => complete?.Invoke());
            return;
        }
        Transform.KillTweens();
        Place(appearPosition);
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the panel: sliding out with <paramref name="anim"/> (then <paramref name="complete"/>), else at once.</summary>
    public void Disappear(bool anim, AppearAnimOnComplete? complete = null)
    {
        Transform.KillTweens();
        if (anim)
        {
            SlideTo(disappearPosition, disappearTime).OnComplete(() =>
            {
                complete?.Invoke();
                if (!SceneObject.IsGone) SceneObject.SetActive(false);
            });
            return;
        }
        Place(disappearPosition);
        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        initPosition = appearPosition = Current();
        disappearPosition = initPosition + Offset();
        if (!initAppear) Disappear(false);
    }

    private Vector3 Offset() => direction switch
    {
        AppearDirection.Left => new Vector3(moveDistance, 0, 0),
        AppearDirection.Right => new Vector3(-moveDistance, 0, 0),
        AppearDirection.Up => new Vector3(0, -moveDistance, 0),
        _ => new Vector3(0, moveDistance, 0),
    };

    private Vector3 Current() =>
        Transform is RectTransform rect ? new Vector3(rect.AnchoredPosition, 0) : Transform.LocalPosition;

    private void Place(Vector3 position)
    {
        if (Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(position.X, position.Y);
        else Transform.LocalPosition = position;
    }

    private Tween SlideTo(Vector3 position, float seconds)
    {
        if (Transform is RectTransform rect)
            return Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, new Vector2(position.X, position.Y), seconds)
                .SetTarget(Transform);
        return Transform.LocalMoveTo(position, seconds);
    }
}
