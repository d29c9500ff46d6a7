using System.Numerics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// A scroll view: dragging with the primary button moves <see cref="Content"/> inside <see cref="Viewport"/> (its
/// own rectangle when none is set) along the enabled axes; after the release the content keeps its velocity and
/// slows down (<see cref="Inertia"/>, <see cref="DecelerationRate"/> per second), and an elastic view pulls
/// content that is past its edges back within <see cref="Elasticity"/> seconds. The handlers are virtual so that a
/// derived view (a pager, say) can replace or extend them; the glide runs in <see cref="LateUpdate"/> on
/// unscaled time.
/// </summary>
[LuaBound]
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _previousPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic view takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    /// <summary>The rectangle the content is seen through.</summary>
    public RectTransform? ViewRect => Viewport ?? Transform as RectTransform;

    /// <summary>0 at the left / bottom end of the content, 1 at the right / top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.X, view.Z, content.X, content.Z), Normalized(view.Y, view.W, content.Y, content.W));
        }
        set
        {
            if (!TryBounds(out var view, out var content) || Content is null) return;
            var current = NormalizedPosition;
            var position = Content.AnchoredPosition;
            var hidden = new Vector2(content.Z - content.X - (view.Z - view.X), content.W - content.Y - (view.W - view.Y));
            if (Horizontal) position.X -= (value.X - current.X) * Math.Max(0, hidden.X);
            if (Vertical) position.Y -= (value.Y - current.Y) * Math.Max(0, hidden.Y);
            SetContentAnchoredPosition(position);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left) Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null || ViewRect is not { } view) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, EventCamera, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null || ViewRect is not { } view) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, EventCamera, out var local);
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic && TryBounds(out var viewBounds, out _))
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Z - viewBounds.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.W - viewBounds.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || Content is null) return;
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>After the frame's updates: inertia and the elastic return while not dragging; the velocity while dragging.</summary>
    protected override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var p = axis == 0 ? position.X : position.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (Math.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) (position.X, velocity.X) = (p, v);
                else (position.Y, velocity.Y) = (p, v);
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, Math.Min(1f, dt * 10));
        }
        _previousPosition = Content.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content (only along the enabled axes) and reports the change.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || !TryBounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(view.X, view.Z, content.X + delta.X, content.Z + delta.X);
        if (Vertical) offset.Y = AxisOffset(view.Y, view.W, content.Y + delta.Y, content.W + delta.Y);
        return offset;
    }

    private Drawing.Camera? EventCamera => GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;

    private static float AxisOffset(float viewMin, float viewMax, float min, float max)
    {
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    /// <summary>
    /// View and content bounds (x min, y min, x max, y max) in the view's space. Content smaller than the view
    /// counts as the view's size around the content's pivot, so it rests at its pivot's side.
    /// </summary>
    private bool TryBounds(out Vector4 view, out Vector4 content)
    {
        view = content = default;
        if (Content is null || ViewRect is not { } viewRect) return false;
        var viewRectLocal = viewRect.Rect;
        view = new Vector4(viewRectLocal.XMin, viewRectLocal.YMin, viewRectLocal.XMax, viewRectLocal.YMax);
        Content.GetWorldCorners(s_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in s_corners)
        {
            var local = viewRect.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        var viewSize = new Vector2(view.Z - view.X, view.W - view.Y);
        var size = max - min;
        var excess = viewSize - size;
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1 - pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1 - pivot.Y);
        }
        content = new Vector4(min.X, min.Y, max.X, max.Y);
        return true;
    }

    private static float Normalized(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        var hidden = (contentMax - contentMin) - (viewMax - viewMin);
        return hidden <= 0 ? 0f : (viewMin - contentMin) / hidden;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1e-3f) + 1)) * viewSize * Math.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/> reaching it in about <paramref name="smoothTime"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
