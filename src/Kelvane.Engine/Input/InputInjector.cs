using System.Numerics;

namespace Kelvane.Engine.Input;

/// <summary>
/// Input made by tests and tools, merged with the device's at each frame's input phase. Events apply in the order
/// given, but each button, key, finger and the pointer changes at most once per frame: the rest waits for the next
/// frame, so a press and its release are always seen on different frames (a press holds at least one frame).
/// Once the injector moved the pointer, its position wins over the device's until <see cref="Reset"/>.
/// </summary>
public sealed class InputInjector
{
    private readonly Queue<Event> _events = new();
    private readonly bool[] _buttons = new bool[InputDeviceState.ButtonCount];
    private readonly List<(int Id, Vector2 Position)> _touches = [];
    private readonly HashSet<KeyCode> _keys = [];
    private readonly HashSet<(Kind, int)> _changedThisFrame = [];
    private Vector2? _pointer;

    /// <summary>Events not applied yet.</summary>
    public int Pending => _events.Count;

    public void MovePointer(Vector2 screenPosition) => _events.Enqueue(new Event(Kind.Move, 0, screenPosition, null));

    public void PressButton(int button) => _events.Enqueue(new Event(Kind.Button, CheckButton(button), default, true));

    public void ReleaseButton(int button) => _events.Enqueue(new Event(Kind.Button, CheckButton(button), default, false));

    /// <summary>Press and release: the press frame, then the release on the next frame.</summary>
    public void Click(int button, Vector2 screenPosition)
    {
        MovePointer(screenPosition);
        PressButton(button);
        ReleaseButton(button);
    }

    public void Scroll(Vector2 delta) => _events.Enqueue(new Event(Kind.Scroll, 0, delta, null));

    public void TouchDown(int fingerId, Vector2 screenPosition) =>
        _events.Enqueue(new Event(Kind.Touch, fingerId, screenPosition, true));

    public void TouchMove(int fingerId, Vector2 screenPosition) =>
        _events.Enqueue(new Event(Kind.Touch, fingerId, screenPosition, null));

    public void TouchUp(int fingerId) => _events.Enqueue(new Event(Kind.Touch, fingerId, default, false));

    public void KeyDown(KeyCode key) => _events.Enqueue(new Event(Kind.Key, (int)key, default, true));

    public void KeyUp(KeyCode key) => _events.Enqueue(new Event(Kind.Key, (int)key, default, false));

    /// <summary>Types characters in one frame (they reach <see cref="Input.InputString"/>).</summary>
    public void Type(string text) => _events.Enqueue(new Event(Kind.Text, 0, default, null, text));

    /// <summary>Drops pending events and lets go of everything injected.</summary>
    public void Reset()
    {
        _events.Clear();
        Array.Clear(_buttons);
        _touches.Clear();
        _keys.Clear();
        _pointer = null;
    }

    /// <summary>Applies this frame's share of the events, then merges the injected levels into <paramref name="state"/>.</summary>
    internal void ApplyTo(InputDeviceState state)
    {
        var changed = _changedThisFrame;
        changed.Clear();
        while (_events.TryPeek(out var next))
        {
            // Scroll and text add up rather than change a level, so each gets a channel of its own and never waits.
            var channel = next.Kind is Kind.Scroll or Kind.Text ? (next.Kind, -1 - changed.Count) : (next.Kind, next.Channel);
            if (!changed.Add(channel)) break;
            _events.Dequeue();
            Apply(next, state);
        }
        if (_pointer is { } pointer) state.PointerPosition = pointer;
        for (var i = 0; i < _buttons.Length; i++) state.Buttons[i] |= _buttons[i];
        foreach (var touch in _touches)
            if (!state.Touches.Exists(t => t.Id == touch.Id)) state.Touches.Add(touch);
        state.KeysHeld.UnionWith(_keys);
    }

    private void Apply(Event e, InputDeviceState state)
    {
        switch (e.Kind)
        {
            case Kind.Move:
                _pointer = e.Position;
                break;
            case Kind.Button:
                _buttons[e.Channel] = e.Down == true;
                break;
            case Kind.Scroll:
                state.Scroll += e.Position;
                break;
            case Kind.Touch:
                var index = _touches.FindIndex(t => t.Id == e.Channel);
                if (e.Down == false)
                {
                    if (index >= 0) _touches.RemoveAt(index);
                }
                else if (index >= 0) _touches[index] = (e.Channel, e.Position);
                else if (e.Down == true) _touches.Add((e.Channel, e.Position));
                break;
            case Kind.Key:
                var key = (KeyCode)e.Channel;
                if (e.Down == true)
                {
                    if (_keys.Add(key)) state.KeysPressed.Add(key);
                }
                else _keys.Remove(key);
                break;
            case Kind.Text:
                state.Characters.Append(e.Text);
                break;
        }
    }

    private static int CheckButton(int button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, InputDeviceState.ButtonCount);
        return button;
    }

    private enum Kind
    {
        Move,
        Button,
        Scroll,
        Touch,
        Key,
        Text,
    }

    private readonly record struct Event(Kind Kind, int Channel, Vector2 Position, bool? Down, string Text = "");
}
