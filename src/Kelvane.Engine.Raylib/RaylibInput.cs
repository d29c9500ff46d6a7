using System.Numerics;
using System.Text;
using Kelvane.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// Reads the window's mouse, wheel, touches and key queues. The window maps the pointer into logical pixels; this
/// turns it to the engine's bottom-left origin. Key presses come from raylib's queue and button presses from
/// <see cref="ButtonPressHook"/>, which keep quick taps that a held-state check misses.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private readonly RaylibWindow _window;

    public RaylibInput(RaylibWindow window)
    {
        _window = window;
        SeesQuickTaps = ButtonPressHook.TryInstall();
    }

    /// <summary>True when a button pressed and released within one frame still reaches the engine.</summary>
    public bool SeesQuickTaps { get; }

    // raylib's automation event types (not exposed by the binding).
    private const uint KeyUp = 1, KeyDown = 2, MouseButtonUp = 5, MouseButtonDown = 6, MousePosition = 7;

    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public void Poll(InputDeviceState state)
    {
        var pointer = GetMousePosition();
        state.PointerPosition = new Vector2(pointer.X, _window.LogicalHeight - pointer.Y);
        for (var i = 0; i < s_buttons.Length; i++)
        {
            state.Buttons[i] = IsMouseButtonDown(s_buttons[i]);
            state.ButtonsPressed[i] = ButtonPressHook.TakePress(i);
        }
        state.Scroll += GetMouseWheelMoveV();

        state.Touches.Clear();
        var touches = GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var p = GetTouchPosition(i);
            state.Touches.Add((GetTouchPointId(i), new Vector2(p.X, _window.LogicalHeight - p.Y)));
        }

        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
            if (RaylibKeys.ToEngine(key) is var code and not KeyCode.None) state.KeysPressed.Add(code);
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed()) state.Characters.Append(new Rune(c).ToString());
        state.KeysHeld.Clear();
        foreach (var (engineKey, deviceKey) in RaylibKeys.All)
            if (IsKeyDown(deviceKey)) state.KeysHeld.Add(engineKey);
    }

    /// <summary>Moves the device's pointer to a window pixel, as a real mouse would (for tests through the window).</summary>
    public static void PlayPointer(int windowX, int windowY) => Play(MousePosition, windowX, windowY);

    /// <summary>Presses or releases a device button (0 left, 1 right, 2 middle).</summary>
    public static void PlayButton(int button, bool down) =>
        Play(down ? MouseButtonDown : MouseButtonUp, (int)s_buttons[button], 0);

    public static void PlayKey(KeyCode key, bool down) =>
        Play(down ? KeyDown : KeyUp, (int)RaylibKeys.ToDevice(key), 0);

    private static unsafe void Play(uint type, int first, int second)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = first;
        e.Params[1] = second;
        PlayAutomationEvent(e);
    }
}
