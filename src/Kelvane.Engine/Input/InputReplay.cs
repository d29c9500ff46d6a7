namespace Kelvane.Engine.Input;

/// <summary>
/// A device that plays a recording back: at poll N (frame N) it reports what the recorded device reported at its
/// poll N. The real device is not read, so a replay is the same whoever touches the mouse.
/// </summary>
public sealed class InputReplay : IInputBackend
{
    private readonly IReadOnlyList<RecordedInput> _inputs;
    private int _next;
    private int _frame;

    public InputReplay(IReadOnlyList<RecordedInput> inputs)
    {
        _inputs = inputs;
        LastFrame = inputs.Count == 0 ? 0 : inputs[^1].Frame;
    }

    /// <summary>The recording's last frame: its end line's, or its last input's when it has none.</summary>
    public int LastFrame { get; }

    /// <summary>Reads a recording file; null with the reason (the bad line's number and fault) when it cannot be used.</summary>
    public static InputReplay? Load(string path, out string error)
    {
        List<RecordedInput>? inputs;
        try
        {
            using var reader = new StreamReader(path);
            inputs = InputRecordingFormat.Read(reader, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot be read: " + e.Message;
            return null;
        }
        return inputs is null ? null : new InputReplay(inputs);
    }

    public void Poll(InputDeviceState state)
    {
        _frame++;
        for (; _next < _inputs.Count && _inputs[_next].Frame <= _frame; _next++)
            Apply(_inputs[_next], state);
    }

    private static void Apply(RecordedInput input, InputDeviceState state)
    {
        switch (input.Kind)
        {
            case RecordedInputKind.Move: state.PointerPosition = input.Position; break;
            case RecordedInputKind.ButtonDown: state.Buttons[input.Channel] = true; break;
            case RecordedInputKind.ButtonUp: state.Buttons[input.Channel] = false; break;
            case RecordedInputKind.ButtonTap: state.ButtonsPressed[input.Channel] = true; break;
            case RecordedInputKind.Scroll: state.Scroll += input.Position; break;
            case RecordedInputKind.TouchDown or RecordedInputKind.TouchMove:
                var index = state.Touches.FindIndex(t => t.Id == input.Channel);
                if (index >= 0) state.Touches[index] = (input.Channel, input.Position);
                else state.Touches.Add((input.Channel, input.Position));
                break;
            case RecordedInputKind.TouchUp: state.Touches.RemoveAll(t => t.Id == input.Channel); break;
            case RecordedInputKind.KeyPress: state.KeysPressed.Add(input.Key); break;
            case RecordedInputKind.KeyDown: state.KeysHeld.Add(input.Key); break;
            case RecordedInputKind.KeyUp: state.KeysHeld.Remove(input.Key); break;
            case RecordedInputKind.Text: state.Characters.Append(input.Text); break;
        }
    }
}
