/*
 * Translates key codes between the engine and raylib from one table of pairs. Build makes the
 * table once, when the type initialises, and both dictionaries are derived from it, so a key added
 * there works in both directions. A key without a pair becomes None or Null instead of throwing.
 */
using Kelvane.Engine.Input;
using Raylib_cs;

namespace Kelvane.Engine.Raylib;

/// <summary>The engine's keys and raylib's, both ways.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Must stay above the two dictionaries: static fields initialise in textual order, and both
    /// read it. Neither side of a pair may repeat, since ToDictionary throws on a duplicate key.
    /// </summary>
    public static readonly (KeyCode Engine, KeyboardKey Device)[] All = Build();

    private static readonly Dictionary<KeyboardKey, KeyCode> s_toEngine = All.ToDictionary(p => p.Device, p => p.Engine);

    private static readonly Dictionary<KeyCode, KeyboardKey> s_toDevice = All.ToDictionary(p => p.Engine, p => p.Device);

    public static KeyCode ToEngine(KeyboardKey key) => s_toEngine.GetValueOrDefault(key, KeyCode.None);

    public static KeyboardKey ToDevice(KeyCode key) => s_toDevice.GetValueOrDefault(key, KeyboardKey.Null);

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var pairs = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        // Relies on both enums numbering these keys consecutively in the same order; i = 25 pairs
        // Z with Z, and in the next loop i = 9 pairs Alpha9 with Nine.
        for (var i = 0; i < 26; i++) pairs.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) pairs.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) pairs.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return pairs.ToArray();
    }
}
