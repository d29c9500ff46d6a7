using System.Numerics;
using System.Text;

namespace Kelvane.Engine.Input;

/// <summary>
/// What an input device reports when polled: levels (pointer, buttons, fingers, keys held) and the events since
/// the last poll (scroll, key presses from the queue, typed characters). Positions are screen pixels from the
/// bottom left.
/// </summary>
public sealed class InputDeviceState
{
    public const int ButtonCount = 3;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Buttons held: 0 primary, 1 secondary, 2 middle.</summary>
    public bool[] Buttons { get; } = new bool[ButtonCount];

    /// <summary>
    /// Buttons pressed since the last poll, from the device's events: a quick tap (a touchpad's) is here even when
    /// the button was released again before the poll.
    /// </summary>
    public bool[] ButtonsPressed { get; } = new bool[ButtonCount];

    public Vector2 Scroll { get; set; }

    /// <summary>Fingers down by id, in the order they came down.</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = [];

    public HashSet<KeyCode> KeysHeld { get; } = [];

    /// <summary>Keys pressed since the last poll, from the device's queue (a quick tap is here even when no longer held).</summary>
    public List<KeyCode> KeysPressed { get; } = [];

    public StringBuilder Characters { get; } = new();

    /// <summary>Forgets the events; the levels stay until the device changes them.</summary>
    public void ClearEvents()
    {
        Scroll = Vector2.Zero;
        Array.Clear(ButtonsPressed);
        KeysPressed.Clear();
        Characters.Clear();
    }
}
