using System.Numerics;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.EventSystems;

/// <summary>
/// Turns the pointer into UI events, once per frame at the input phase (right after input is sampled, before the
/// fixed steps and Update, so that scripts asking "is the pointer over the UI" this frame get this frame's answer).
/// The primary button (the mouse's left button or the first finger) and the secondary and middle buttons each
/// send, in this order per frame: enter/exit (primary only), press (down; the pressed object is the first down
/// handler up from the hit, else the first click handler), drag (begin once the pointer moved
/// <see cref="PixelDragThreshold"/> pixels from the press, then every moving frame), release (up to the pressed
/// object, click when released over the same click handler without a drag taking the press, end drag); then
/// scroll. A drag handled by another object than the pressed one takes the press (up, no click); when one object
/// handles both, its click still comes after the drag (with <see cref="PointerEventData.Dragging"/> set). Hits come from every enabled <see cref="GraphicRaycaster"/>, topmost first.
/// </summary>
[LuaBound]
public sealed class EventSystem : Behaviour
{
    private const float DoubleClickSeconds = 0.3f;

    private readonly PointerEventData[] _buttons = new PointerEventData[3];
    private readonly List<RaycastResult> _hits = [];
    private bool _hasPosition;

    public EventSystem()
    {
        for (var i = 0; i < _buttons.Length; i++)
            _buttons[i] = new PointerEventData(this) { PointerId = -1 - i, Button = (InputButton)i };
    }

    /// <summary>The event system of the calling thread's engine, or null when none is enabled.</summary>
    public static EventSystem? Current =>
        GameEngine.CurrentOrNull is { } engine ? UISystem.For(engine).CurrentEventSystem : null;

    /// <summary>How far (pixels) the pointer must move from the press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>
    /// Whether the pointer is over a UI object: for the mouse (-1, -2, -3) whether this frame's pointer is over
    /// one; for a finger id, whether a UI hit test at that finger's position this frame hits anything (false when
    /// no such finger is down).
    /// </summary>
    public bool IsPointerOverSceneObject(int pointerId = -1)
    {
        if (pointerId < 0) return _buttons[0].PointerEnter is { IsGone: false };
        foreach (var touch in InputSystem.For(Engine).Touches)
        {
            if (touch.FingerId != pointerId) continue;
            var data = new PointerEventData(this) { PointerId = pointerId, Position = touch.Position };
            var hits = new List<RaycastResult>();
            RaycastAll(data, hits);
            return hits.Count > 0;
        }
        return false;
    }

    /// <summary>Hit tests all UI at the event data's position; <paramref name="results"/> is cleared and filled topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var raycaster in UISystem.For(Engine).Raycasters.ToArray())
            if (raycaster.IsActiveAndEnabled) raycaster.Raycast(eventData, results);
        results.Sort(CompareTopmostFirst);
    }

    protected override void OnEnable() => UISystem.For(Engine).Add(this);

    protected override void OnDisable()
    {
        UISystem.For(Engine).Remove(this);
        foreach (var data in _buttons) ReleaseAll(data);
    }

    /// <summary>Sends this frame's pointer events (called by the UI at the input phase).</summary>
    internal void Process()
    {
        var input = InputSystem.For(Engine);
        var left = _buttons[0];
        var position = input.PointerPosition;
        var delta = _hasPosition ? position - left.Position : Vector2.Zero;
        _hasPosition = true;

        left.Position = position;
        left.Delta = delta;
        left.ScrollDelta = input.ScrollDelta;
        RaycastAll(left, _hits);
        var current = _hits.Count > 0 ? _hits[0] : default;
        foreach (var data in _buttons)
        {
            data.Position = position;
            data.Delta = delta;
            data.PointerCurrentRaycast = current;
        }

        HandleEnterExit(left, current.SceneObject);
        ProcessPress(left, input.GetButtonDown(0), input.GetButtonUp(0));
        ProcessDrag(left);
        for (var i = 1; i < _buttons.Length; i++)
        {
            ProcessPress(_buttons[i], input.GetButtonDown(i), input.GetButtonUp(i));
            ProcessDrag(_buttons[i]);
        }
        if (left.IsScrolling())
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(current.SceneObject, left, static (h, d) => h.OnScroll(d));
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.Reset();
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, data, static (h, d) => h.OnPointerDown(d))
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            var now = Engine.Time.RealtimeSinceStartup;
            data.ClickCount = press is not null && press == data.LastPress && now - data.ClickTime < DoubleClickSeconds
                ? data.ClickCount + 1
                : 1;
            data.ClickTime = now;
            data.SetPress(press);
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.PointerDrag is not null)
                ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data,
                    static (h, d) => h.OnInitializePotentialDrag(d));
        }
        if (!released) return;

        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.EligibleForClick = false;
        data.SetPress(null);
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
        if (data.Button == InputButton.Left && current != data.PointerEnter)
        {
            HandleEnterExit(data, null);
            HandleEnterExit(data, current);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving()) return;
        if (!data.Dragging)
        {
            var travelled = Vector2.Distance(data.PressPosition, data.Position);
            if (data.UseDragThreshold && travelled < PixelDragThreshold) return;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (data.PointerPress != data.PointerDrag && data.PointerPress is not null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.SetPress(null);
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    /// <summary>Exit to the objects the pointer left, enter to those it came into (below their common ancestor).</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        if (target is null || data.PointerEnter is null || data.PointerEnter.IsGone)
        {
            foreach (var hovered in data.Hovered.ToArray())
                ExecuteEvents.Execute<IPointerExitHandler>(hovered, data, static (h, d) => h.OnPointerExit(d));
            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target) return;

        var commonRoot = CommonRoot(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t is not null && t != commonRoot; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
            data.Hovered.Remove(t.SceneObject);
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t != commonRoot && t is not null; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || a.IsGone) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }

    private static void ReleaseAll(PointerEventData data)
    {
        HandleEnterExit(data, null);
        data.SetPress(null);
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    /// <summary>
    /// Overlay canvases before camera and world canvases; among camera canvases the deeper camera first; then the
    /// higher sorting layer and order, the newer canvas, the higher place in the drawing order, the nearer hit.
    /// </summary>
    private static int CompareTopmostFirst(RaycastResult a, RaycastResult b)
    {
        var canvasA = a.Module?.Canvas;
        var canvasB = b.Module?.Canvas;
        if (canvasA != canvasB && canvasA is not null && canvasB is not null)
        {
            var c = canvasB.DrawsInOverlay.CompareTo(canvasA.DrawsInOverlay);
            if (c != 0) return c;
            var cameraA = canvasA.EventCamera;
            var cameraB = canvasB.EventCamera;
            if (cameraA is not null && cameraB is not null && cameraA != cameraB)
            {
                c = cameraB.Depth.CompareTo(cameraA.Depth);
                if (c != 0) return c;
            }
            c = b.SortingLayer.CompareTo(a.SortingLayer);
            if (c != 0) return c;
            c = b.SortingOrder.CompareTo(a.SortingOrder);
            if (c != 0) return c;
            if (cameraA is not null && cameraB is not null && a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
            return canvasB.InstanceId.CompareTo(canvasA.InstanceId);
        }
        var d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Distance.CompareTo(b.Distance);
    }
}
