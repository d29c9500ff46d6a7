using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Input;

/// <summary>
/// This frame's input of the calling thread's engine. Answers are fixed at the frame's input phase: "down" is true
/// on the press frame only, "held" from the press frame until the release frame (false on it), "up" on the
/// release frame only. Button 0 is the primary (the first touch on a touch screen), 1 the secondary.
/// Positions are screen pixels from the bottom left.
/// </summary>
[LuaBound]
public static class Input
{
    private static InputSystem System => InputSystem.Current;

    public static Vector3 MousePosition => new(System.PointerPosition, 0);

    public static Vector2 MouseScrollDelta => System.ScrollDelta;

    public static bool MousePresent => true;

    public static bool MultiTouchEnabled
    {
        get => System.MultiTouchEnabled;
        set => System.MultiTouchEnabled = value;
    }

    /// <summary>Fingers this frame, ended ones included on the frame they lifted.</summary>
    public static int TouchCount => System.Touches.Count;

    public static Touch[] Touches => System.Touches.ToArray();

    public static string InputString => System.InputString;

    public static bool AnyKey => System.AnyKey;

    public static bool AnyKeyDown => System.AnyKeyDown;

    public static Touch GetTouch(int index) => System.Touches[index];

    public static bool GetMouseButton(int button) => System.GetButton(button);

    public static bool GetMouseButtonDown(int button) => System.GetButtonDown(button);

    public static bool GetMouseButtonUp(int button) => System.GetButtonUp(button);

    public static bool GetKey(KeyCode key) => System.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);
}
