using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.EventSystems;

/// <summary>
/// What one pointer is doing, handed to every UI event: positions in screen pixels from the bottom left, the
/// movement since the last frame, the button, and the objects involved (under the pointer, pressed, dragged).
/// The mouse's buttons are pointers -1 (left), -2 (right) and -3 (middle).
/// </summary>
[LuaBound]
public sealed class PointerEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    public int PointerId { get; set; } = -1;

    public Vector2 Position { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    /// <summary>The object the pointer is over (the deepest one that had an enter handler chain).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that was hit at the press, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? LastPress { get; private set; }

    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    /// <summary>Real seconds since start at the last press.</summary>
    public float ClickTime { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside of, for enter and exit.</summary>
    public List<SceneObject> Hovered { get; } = [];

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    internal void SetPress(SceneObject? press)
    {
        if (PointerPress is not null && PointerPress != press) LastPress = PointerPress;
        PointerPress = press;
    }
}
