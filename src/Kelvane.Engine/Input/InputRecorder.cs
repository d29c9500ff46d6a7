using System.Numerics;

namespace Kelvane.Engine.Input;

/// <summary>
/// Passes a device through and writes what changed at each poll as <see cref="InputRecordingFormat"/> lines,
/// numbered by frame (the first poll is frame 1). Disposing writes the end line and closes the writer.
/// </summary>
public sealed class InputRecorder : IInputBackend, IDisposable
{
    private readonly IInputBackend _device;
    private readonly TextWriter _writer;
    private readonly bool[] _buttons = new bool[InputDeviceState.ButtonCount];
    private readonly List<(int Id, Vector2 Position)> _touches = [];
    private readonly HashSet<KeyCode> _keys = [];
    private Vector2? _pointer;
    private int _frame;
    private bool _disposed;

    public InputRecorder(IInputBackend device, TextWriter writer)
    {
        _device = device;
        _writer = writer;
    }

    /// <summary>Frames polled so far.</summary>
    public int Frames => _frame;

    public void Poll(InputDeviceState state)
    {
        _device.Poll(state);
        _frame++;
        var written = false;
        void Write(RecordedInput input)
        {
            _writer.WriteLine(InputRecordingFormat.Write(input));
            written = true;
        }

        if (_pointer != state.PointerPosition)
        {
            _pointer = state.PointerPosition;
            Write(new RecordedInput(_frame, RecordedInputKind.Move) { Position = state.PointerPosition });
        }
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (state.Buttons[i] != _buttons[i])
            {
                _buttons[i] = state.Buttons[i];
                Write(new RecordedInput(_frame, _buttons[i] ? RecordedInputKind.ButtonDown : RecordedInputKind.ButtonUp) { Channel = i });
            }
            // A press only matters while the button is not held: it is what makes a tap between polls a click.
            else if (state.ButtonsPressed[i] && !state.Buttons[i])
                Write(new RecordedInput(_frame, RecordedInputKind.ButtonTap) { Channel = i });
        }
        if (state.Scroll != Vector2.Zero) Write(new RecordedInput(_frame, RecordedInputKind.Scroll) { Position = state.Scroll });
        RecordTouches(state, Write);
        foreach (var key in state.KeysPressed) Write(new RecordedInput(_frame, RecordedInputKind.KeyPress) { Key = key });
        foreach (var key in state.KeysHeld.Where(k => !_keys.Contains(k)).Order())
            Write(new RecordedInput(_frame, RecordedInputKind.KeyDown) { Key = key });
        foreach (var key in _keys.Where(k => !state.KeysHeld.Contains(k)).Order())
            Write(new RecordedInput(_frame, RecordedInputKind.KeyUp) { Key = key });
        _keys.Clear();
        _keys.UnionWith(state.KeysHeld);
        if (state.Characters.Length > 0)
            Write(new RecordedInput(_frame, RecordedInputKind.Text) { Text = state.Characters.ToString() });
        // Written lines reach the file each frame, so a run that ends abruptly keeps its input up to there.
        if (written) _writer.Flush();
    }

    private void RecordTouches(InputDeviceState state, Action<RecordedInput> write)
    {
        foreach (var (id, _) in _touches.Where(t => !state.Touches.Exists(n => n.Id == t.Id)))
            write(new RecordedInput(_frame, RecordedInputKind.TouchUp) { Channel = id });
        foreach (var (id, position) in state.Touches)
        {
            var before = _touches.FindIndex(t => t.Id == id);
            if (before < 0) write(new RecordedInput(_frame, RecordedInputKind.TouchDown) { Channel = id, Position = position });
            else if (_touches[before].Position != position)
                write(new RecordedInput(_frame, RecordedInputKind.TouchMove) { Channel = id, Position = position });
        }
        _touches.Clear();
        _touches.AddRange(state.Touches);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.WriteLine(InputRecordingFormat.Write(new RecordedInput(_frame, RecordedInputKind.End)));
        _writer.Dispose();
    }
}
