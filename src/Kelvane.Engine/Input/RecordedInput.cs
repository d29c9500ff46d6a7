using System.Numerics;

namespace Kelvane.Engine.Input;

/// <summary>
/// One line of an input recording: what the device reported changing at the input phase of frame
/// <see cref="Frame"/> (1 for the first frame run). Positions are screen pixels from the bottom left.
/// </summary>
public sealed record RecordedInput(int Frame, RecordedInputKind Kind)
{
    /// <summary>The pointer or finger position, or the scroll amount.</summary>
    public Vector2 Position { get; init; }

    /// <summary>The mouse button (0 primary, 1 secondary, 2 middle) or the finger id.</summary>
    public int Channel { get; init; }

    public KeyCode Key { get; init; }

    public string Text { get; init; } = "";
}

/// <summary>What a recorded line says happened; its name in the file is in <see cref="InputRecordingFormat"/>.</summary>
public enum RecordedInputKind
{
    /// <summary>The pointer moved to <see cref="RecordedInput.Position"/>.</summary>
    Move,

    /// <summary>A button started being held.</summary>
    ButtonDown,

    /// <summary>A button stopped being held.</summary>
    ButtonUp,

    /// <summary>A button was pressed and let go again between two polls (a touchpad tap).</summary>
    ButtonTap,

    Scroll,
    TouchDown,
    TouchMove,
    TouchUp,

    /// <summary>A key press from the device's queue (it reaches <c>GetKeyDown</c> even when already let go).</summary>
    KeyPress,

    /// <summary>A key started being held.</summary>
    KeyDown,

    /// <summary>A key stopped being held.</summary>
    KeyUp,

    Text,

    /// <summary>The recording stopped after this frame.</summary>
    End,
}
