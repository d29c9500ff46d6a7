using Kelvane.Engine;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;
using InputSystem = Kelvane.Engine.Input.InputSystem;

namespace Kelvane.Toolkit.Pointer;

/// <summary>
/// Whether the pointer is over the user interface, so that touches meant for a button do not reach the scene.
/// Scripts may declare it with <see cref="isOnUI"/>; the flag belongs to the calling thread's engine.
/// </summary>
[LuaBound]
public static class InputUtil
{
    /// <summary>Set by scripts to declare the pointer on the UI.</summary>
    public static bool isOnUI
    {
        get => For(GameEngine.Current).IsOnUI;
        set => For(GameEngine.Current).IsOnUI = value;
    }

    /// <summary>True when <see cref="isOnUI"/> is set, otherwise <see cref="IsPointerOverSceneObject()"/>.</summary>
    public static bool CheckMouseOnUI() => isOnUI || IsPointerOverSceneObject();

    /// <summary>
    /// Whether the event system reports the pointer over a UI object: the mouse without touches; with touches, any
    /// finger over one, or else anything hit at the mouse position. False without an event system.
    /// </summary>
    public static bool IsPointerOverSceneObject()
    {
        if (EventSystem.Current is not { } events) return false;
        var touches = InputSystem.For(events.Engine).Touches;
        if (touches.Count == 0) return events.IsPointerOverSceneObject();
        foreach (var touch in touches)
            if (events.IsPointerOverSceneObject(touch.FingerId)) return true;
        var state = For(events.Engine);
        var at = Input.MousePosition;
        var data = new PointerEventData(events) { Position = new(at.X, at.Y), PressPosition = new(at.X, at.Y) };
        events.RaycastAll(data, state.Hits);
        return state.Hits.Count > 0;
    }

    /// <summary>
    /// Whether anything of <paramref name="canvas"/> is hit at <paramref name="screenPosition"/> (true when
    /// <see cref="isOnUI"/> is set; false without an event system or a hit tester on the canvas).
    /// </summary>
    public static bool IsPointerOverSceneObject(Canvas canvas, System.Numerics.Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (isOnUI) return true;
        if (EventSystem.Current is not { } events) return false;
        if (canvas.GetComponent<GraphicRaycaster>() is not { } raycaster) return false;
        var state = For(events.Engine);
        state.Hits.Clear();
        raycaster.Raycast(new PointerEventData(events) { Position = screenPosition, PressPosition = screenPosition }, state.Hits);
        return state.Hits.Count > 0;
    }

    private static State For(GameEngine engine) => engine.Services.Get(static _ => new State());

    private sealed class State
    {
        public bool IsOnUI;
        public readonly List<RaycastResult> Hits = [];
    }
}
