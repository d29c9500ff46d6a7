using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Tweens;
using Kelvane.Toolkit.Pointer;
using EngineInput = Kelvane.Engine.Input.Input;
using Physics = Kelvane.Engine.Physics2D.Physics2D;

namespace Kelvane.Toolkit.Drag;

/// <summary>
/// Lets one finger drag a 2D object with a collider: a press on the object grabs it, the next held frame begins
/// the drag (lifted in scale, rotation, depth and drawing order), the object follows the pointer with a soft start,
/// hover and drop queries report what lies under it, and a release keeps it where it is or sends it back with
/// one of the <see cref="DragBackEffect"/>s. A frame with two or more touches is skipped entirely.
/// </summary>
/// <remarks>
/// Callbacks replace the named messages they stand for. Messages named by content reach only methods marked
/// <c>[MessageReceiver]</c>; no message needs a receiver.
/// </remarks>
[LuaBound]
public sealed partial class SpriteDrag : Behaviour
{
    private const float LiftScaleSeconds = 0.25f;
    private const float LiftRotateSeconds = 0.4f;
    private const float ReleaseSeconds = 0.25f;
    private const float StartDamp = 0.3f;
    private const float DampStep = 0.01f;

    /// <summary>The object that moves; this object when left empty.</summary>
    public Transform? dragTarget;
    /// <summary>Converts between screen and world; the main camera when left empty.</summary>
    public Camera? rayCastCamera;
    public int dragRayCastMask = Physics.AllLayers;
    public int dropRayCastMask = Physics.AllLayers;
    /// <summary>Hover and drop queries see colliders whose z lies within ± this depth.</summary>
    public float raycastDepth = 100f;
    public bool dragCheckUGUI = true;
    /// <summary>The press counts only when this object's collider is the first hit; when false, any hit.</summary>
    public bool dragIgnoreTop = true;
    /// <summary>Hover and drop messages go only to the first collider found; when false, to all.</summary>
    public bool dropIgnoreBottom = true;
    /// <summary>True: the object's origin sits under the pointer plus <see cref="dragOffset"/>; false: the grab offset stays.</summary>
    public bool isDragOriginPoint;
    public Vector2 dragOffset;
    public float dragOffsetZ;
    public float dragChangeScale = 1f;
    public float dragChangeRotate;
    /// <summary>Sorting layer while dragging; the object's own layer when left empty.</summary>
    public string dragSortLayerName = "";
    public int dragChangeOrder;
    /// <summary>Where hover and drop queries are made; <see cref="dragTarget"/> when left empty.</summary>
    public Transform? triggerPos;
    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 0.5f;
    public Vector2 triggerRange = new(0.5f, 0.5f);
    public bool sendHoverEvent;
    public string onHoverMethodName = "OnHover";
    public string onHoverOutMethodName = "OnHoverOut";
    public string onDropMethodName = "OnDrop";
    public bool releaseAutoBack;
    public DragBackEffect backEffect = DragBackEffect.None;
    public float backDuring = 0.5f;
    public Ease tweenEase = Ease.Linear;

    private bool m_isDown;
    private bool m_isDragging;
    private bool m_canDrag = true;
    private float m_dragMoveDamp = StartDamp;
    private float m_downTime;
    private Vector3 m_mousePressPosition;
    private Vector3 m_cachePosition;
    private Vector3 m_cacheScale = Vector3.One;
    private Vector3 m_cacheRotation;
    private Vector3 m_defaultPosition;
    private Vector3 m_defaultScale = Vector3.One;
    private Vector3 m_defaultRotation;
    private Vector3 m_dragOffset;
    private Vector3 m_screenPosition;
    private Vector3 m_currentPosition;
    private string m_sortLayerName = SortingLayer.Default;

    /// <summary>Asked before every attempt to begin a drag; false refuses it (with several, the last one decides).</summary>
    public event Func<bool>? DragValidCheckEvent;
    /// <summary>A drag begins, before anything changes.</summary>
    public event Action<SpriteDrag>? OnPrevBeginDragAction;
    /// <summary>A drag has begun: the object is lifted and the offsets are known.</summary>
    public event Action<SpriteDrag>? OnBeginDragAction;
    /// <summary>Every frame of dragging, after moving and hover handling.</summary>
    public event Action<SpriteDrag>? OnDragAction;
    /// <summary>A drag frame whose hover query found colliders (replaces the hover messages).</summary>
    public event Action<SpriteDrag, Collider2D[]>? OnHoverColliderAction;
    /// <summary>A drag frame whose hover query found nothing (replaces the hover-out message).</summary>
    public event Action<SpriteDrag>? OnHoverColliderOutAction;
    /// <summary>Release, before anything changes.</summary>
    public event Action<SpriteDrag>? OnPrevEndDragAction;
    /// <summary>A release whose drop query found colliders (replaces the drop messages).</summary>
    public event Action<SpriteDrag, Collider2D[]>? OnDropColliderAction;
    /// <summary>Release, last step.</summary>
    public event Action<SpriteDrag>? OnEndDragAction;
    /// <summary>A back effect starts.</summary>
    public event Action<SpriteDrag>? OnTweenStartAction;
    /// <summary>A back tween has finished (TweenPosition, TweenScale and ScaleDestroy).</summary>
    public event Action<SpriteDrag>? OnTweenBackAction;

    /// <summary>Real time since start-up at the accepted press.</summary>
    public float mouseDownTime => m_downTime;

    /// <summary>Screen position of the accepted press.</summary>
    public Vector3 mousePressPosition => m_mousePressPosition;

    /// <summary>Dragging and still held down.</summary>
    public bool isDragging => m_isDragging && m_isDown;

    /// <summary>Whether the object may be dragged; writing false also drops a press or drag in progress.</summary>
    public bool canDrag
    {
        get => m_canDrag;
        set
        {
            m_canDrag = value;
            if (!value) ClearPress();
        }
    }

    /// <summary>World position of <see cref="dragTarget"/> minus that of <see cref="triggerPos"/>.</summary>
    public Vector3 orginToTriggerOffset =>
        IsAlive(dragTarget) && IsAlive(triggerPos) ? dragTarget.Position - triggerPos.Position : Vector3.Zero;

    /// <summary>Puts back the world position captured on the first frame.</summary>
    public void SetDefaultPosition()
    {
        if (IsAlive(dragTarget)) dragTarget.Position = m_defaultPosition;
    }

    /// <summary>Puts back the local Euler angles captured on the first frame.</summary>
    public void SetDefaultRotation()
    {
        if (IsAlive(dragTarget)) dragTarget.LocalEulerAngles = m_defaultRotation;
    }

    /// <summary>Puts back the local scale captured on the first frame.</summary>
    public void SetDefaultScale()
    {
        if (IsAlive(dragTarget)) dragTarget.LocalScale = m_defaultScale;
    }

    protected override void Start()
    {
        if (!IsAlive(dragTarget)) dragTarget = Transform;
        if (!IsAlive(triggerPos)) triggerPos = dragTarget;
        if (!IsAlive(rayCastCamera)) rayCastCamera = Camera.Main;
        m_defaultScale = dragTarget.LocalScale;
        m_defaultRotation = dragTarget.LocalEulerAngles;
        m_defaultPosition = dragTarget.Position;
        if (dragTarget.SceneObject.GetComponentInChildren<SpriteRenderer>() is { } first) m_sortLayerName = first.SortingLayerName;
        if (string.IsNullOrEmpty(dragSortLayerName)) dragSortLayerName = m_sortLayerName;
    }

    protected override void OnEnable() => ClearPress();

    protected override void OnDisable() => ClearPress();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && m_canDrag && m_isDragging) ReleaseStep();
    }

    protected override void Update()
    {
        if (EngineInput.TouchCount >= 2) return;
        if (EngineInput.GetMouseButtonDown(0))
        {
            TryPress();
            return;
        }
        if (!m_isDown) return;
        if (EngineInput.GetMouseButton(0)) DragStep();
        else if (EngineInput.GetMouseButtonUp(0)) ReleaseStep();
    }

    private void ClearPress()
    {
        m_isDown = false;
        m_isDragging = false;
    }

    private void TryPress()
    {
        if (m_isDown || InputUtil.isOnUI || (dragCheckUGUI && InputUtil.CheckMouseOnUI())) return;
        if (!IsAlive(rayCastCamera)) return;
        var pointer = EngineInput.MousePosition;
        var world = rayCastCamera.ScreenToWorldPoint(pointer);
        if (!HitsThisObject(Physics.OverlapPointAll(new Vector2(world.X, world.Y), dragRayCastMask))) return;
        m_isDown = true;
        m_downTime = Engine.Time.RealtimeSinceStartup;
        m_mousePressPosition = pointer;
    }

    private bool HitsThisObject(Collider2D[] hits)
    {
        foreach (var hit in hits)
        {
            if (hit.SceneObject == SceneObject) return true;
            if (dragIgnoreTop) return false;
        }
        return false;
    }

    private void DragStep()
    {
        if (!m_isDragging) TryBeginDrag();
        if (!m_isDragging || !IsAlive(dragTarget)) return;
        if (m_dragMoveDamp < 1f) m_dragMoveDamp += DampStep;
        var goal = PointerWorld() + (isDragOriginPoint ? new Vector3(dragOffset, 0f) : m_dragOffset);
        dragTarget.Position = Vector3.Lerp(dragTarget.Position, goal, Math.Min(m_dragMoveDamp, 1f));
        if (sendHoverEvent) Hover();
        OnDragAction?.Invoke(this);
    }

    /// <summary>The pointer's world point at the depth of the object's screen position.</summary>
    private Vector3 PointerWorld()
    {
        if (!IsAlive(rayCastCamera) || !IsAlive(dragTarget)) return Vector3.Zero;
        m_screenPosition = rayCastCamera.WorldToScreenPoint(dragTarget.Position);
        var pointer = EngineInput.MousePosition;
        return rayCastCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, m_screenPosition.Z));
    }

    private void TryBeginDrag()
    {
        if (!m_isDown || !IsAlive(dragTarget)) return;
        if (DragValidCheckEvent is { } check && !check())
        {
            // The press stays accepted, so a refused begin is tried again on every later held frame.
            m_canDrag = false;
            return;
        }
        OnPrevBeginDragAction?.Invoke(this);
        m_dragMoveDamp = StartDamp;
        m_isDragging = true;
        m_canDrag = true;
        dragTarget.KillTweens();
        m_cachePosition = dragTarget.Position;
        m_cacheScale = dragTarget.LocalScale;
        m_cacheRotation = dragTarget.LocalEulerAngles;
        if (dragChangeScale != 1f) dragTarget.ScaleTo(m_cacheScale * dragChangeScale, LiftScaleSeconds);
        if (dragChangeRotate != 0f)
            dragTarget.LocalRotateTo(m_cacheRotation + new Vector3(0, 0, dragChangeRotate), LiftRotateSeconds);
        dragTarget.Position += new Vector3(0, 0, dragOffsetZ);
        m_currentPosition = m_cachePosition;
        m_dragOffset = Vector3.Zero;
        foreach (var sprite in Sprites())
        {
            sprite.SortingLayerName = dragSortLayerName;
            sprite.SortingOrder += dragChangeOrder;
        }
        var pointer = PointerWorld();
        if (!isDragOriginPoint) m_dragOffset = dragTarget.Position - pointer;
        OnBeginDragAction?.Invoke(this);
    }

    private void ReleaseStep()
    {
        m_isDown = false;
        if (!Enabled || !m_isDragging) return;
        m_isDragging = false;
        OnPrevEndDragAction?.Invoke(this);
        if (IsAlive(dragTarget))
        {
            dragTarget.KillTweens();
            // The lift is undone under the same test that made it, so a scale of 0 comes back too.
            if (dragChangeScale != 1f) dragTarget.ScaleTo(m_cacheScale, ReleaseSeconds);
            if (dragChangeRotate != 0f) dragTarget.LocalRotateTo(m_cacheRotation, ReleaseSeconds);
            if (releaseAutoBack)
            {
                BackPosition();
            }
            else
            {
                dragTarget.Position -= new Vector3(0, 0, dragOffsetZ);
                RestoreSorting();
            }
        }
        if (sendHoverEvent) Drop();
        OnEndDragAction?.Invoke(this);
    }

    /// <summary>The active sprite renderers under <see cref="dragTarget"/>.</summary>
    private List<SpriteRenderer> Sprites() =>
        IsAlive(dragTarget) ? dragTarget.SceneObject.GetComponentsInChildren<SpriteRenderer>() : [];

    private void RestoreSorting()
    {
        foreach (var sprite in Sprites())
        {
            sprite.SortingLayerName = m_sortLayerName;
            sprite.SortingOrder -= dragChangeOrder;
        }
    }
}
