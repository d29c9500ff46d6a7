using System.Numerics;

namespace Kelvane.Engine.Input;

/// <summary>
/// The input of one engine, sampled once per frame at the input phase and then fixed for the whole frame: every
/// question asked during the frame gets the same answer. The device (null until the program installs one) and the
/// <see cref="Injector"/> are merged. Fingers drive the primary button and the pointer; without fingers the mouse
/// is the first touch (id 0) while its primary button is held. A button pressed and released again between two
/// samples is held for this frame and released on the next, so a quick tap is a click like any other.
/// </summary>
public sealed class InputSystem
{
    private readonly InputDeviceState _device = new();
    private readonly InputDeviceState _frame = new();
    private readonly bool[] _held = new bool[InputDeviceState.ButtonCount];
    private readonly bool[] _wasHeld = new bool[InputDeviceState.ButtonCount];
    private readonly HashSet<KeyCode> _keysHeld = [];
    private readonly HashSet<KeyCode> _keysWereHeld = [];
    private readonly HashSet<KeyCode> _keysDown = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _lastTouches = [];
    private readonly List<(int Id, Vector2 Position)> _currentTouches = [];

    private InputSystem(GameEngine engine)
    {
        engine.AddHook(FrameHook.Input, Sample, FrameHookOrder.InputSampling);
    }

    public static InputSystem For(GameEngine engine) => engine.Services.Get(static e => new InputSystem(e));

    public static InputSystem Current => For(GameEngine.Current);

    public IInputBackend Backend { get; set; } = new NullInputBackend();

    public InputInjector Injector { get; } = new();

    /// <summary>When false, at most one touch (the oldest) is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public string InputString { get; private set; } = "";

    public bool GetButton(int button) => (uint)button < (uint)_held.Length && _held[button];

    public bool GetButtonDown(int button) => (uint)button < (uint)_held.Length && _held[button] && !_wasHeld[button];

    public bool GetButtonUp(int button) => (uint)button < (uint)_held.Length && !_held[button] && _wasHeld[button];

    public bool GetKey(KeyCode key) => _keysHeld.Contains(key);

    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key);

    public bool GetKeyUp(KeyCode key) => _keysWereHeld.Contains(key) && !_keysHeld.Contains(key);

    public bool AnyKey => _keysHeld.Count > 0 || _held.Any(b => b);

    public bool AnyKeyDown => _keysDown.Count > 0 || Enumerable.Range(0, _held.Length).Any(GetButtonDown);

    /// <summary>Reads the device and the injector and fixes this frame's answers.</summary>
    internal void Sample()
    {
        _device.ClearEvents();
        Backend.Poll(_device);
        CopyDevice();
        Injector.ApplyTo(_frame);

        Array.Copy(_held, _wasHeld, _held.Length);
        for (var i = 0; i < _held.Length; i++)
            _held[i] = _frame.Buttons[i] || _frame.ButtonsPressed[i] && !_wasHeld[i];
        var fingers = _frame.Touches;
        if (fingers.Count > 0)
        {
            _held[0] = true;
            PointerPosition = fingers[0].Position;
        }
        else PointerPosition = _frame.PointerPosition;
        ScrollDelta = _frame.Scroll;
        InputString = _frame.Characters.ToString();

        _keysWereHeld.Clear();
        _keysWereHeld.UnionWith(_keysHeld);
        _keysDown.Clear();
        _keysDown.UnionWith(_frame.KeysPressed);
        _keysHeld.Clear();
        _keysHeld.UnionWith(_frame.KeysHeld);
        _keysHeld.UnionWith(_frame.KeysPressed);

        UpdateTouches(fingers);
    }

    private void CopyDevice()
    {
        _frame.ClearEvents();
        _frame.PointerPosition = _device.PointerPosition;
        Array.Copy(_device.Buttons, _frame.Buttons, _device.Buttons.Length);
        Array.Copy(_device.ButtonsPressed, _frame.ButtonsPressed, _device.ButtonsPressed.Length);
        _frame.Scroll = _device.Scroll;
        _frame.Touches.Clear();
        _frame.Touches.AddRange(_device.Touches);
        _frame.KeysHeld.Clear();
        _frame.KeysHeld.UnionWith(_device.KeysHeld);
        _frame.KeysPressed.AddRange(_device.KeysPressed);
        _frame.Characters.Append(_device.Characters);
    }

    private void UpdateTouches(List<(int Id, Vector2 Position)> fingers)
    {
        var current = _currentTouches;
        current.Clear();
        current.AddRange(fingers);
        if (current.Count == 0 && _held[0]) current.Add((0, _frame.PointerPosition));
        if (!MultiTouchEnabled && current.Count > 1) current.RemoveRange(1, current.Count - 1);

        _touches.Clear();
        foreach (var (id, position) in current)
        {
            if (!_lastTouches.TryGetValue(id, out var last))
            {
                _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
                continue;
            }
            var delta = position - last;
            _touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        foreach (var (id, last) in _lastTouches)
            if (!HasFinger(current, id)) _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));

        _lastTouches.Clear();
        foreach (var (id, position) in current) _lastTouches[id] = position;
    }

    private static bool HasFinger(List<(int Id, Vector2 Position)> fingers, int id)
    {
        foreach (var finger in fingers)
            if (finger.Id == id) return true;
        return false;
    }
}
