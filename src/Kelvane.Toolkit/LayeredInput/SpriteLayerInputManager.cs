using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Toolkit.Pointer;
using EngineInput = Kelvane.Engine.Input.Input;
using Physics = Kelvane.Engine.Physics2D.Physics2D;

namespace Kelvane.Toolkit.LayeredInput;

/// <summary>
/// Turns the primary pointer into touch gestures on the 2D colliders of chosen layers: down, move, up, click on an
/// object and click on empty space, each reported with the gesture's <see cref="TouchEvent"/> to the callbacks or,
/// when a callback has no subscribers, as the message of the same name. One manager serves a whole scene. Where
/// colliders overlap, the topmost is hit (higher sorting layer and order, then lower z).
/// </summary>
/// <remarks>
/// Each frame: a press (not over the UI when <see cref="isCheckOnUGUI"/>) runs the down step; a release the up
/// step; then, while held (the press frame included), the move step. Nothing happens while two or more touches
/// are on the screen. Messages go to <see cref="messageReceiver"/> alone when set, otherwise to the object under
/// the pointer and to the pressed object when it differs.
/// </remarks>
[LuaBound]
public sealed class SpriteLayerInputManager : Behaviour
{
    public bool isCheckOnUGUI = true;
    public int layerMask = Physics.AllLayers;
    /// <summary>Converts the pointer to world space; the main camera when left empty.</summary>
    public Camera? raycastCamera;
    /// <summary>When set, every message goes to this object only.</summary>
    public SceneObject? messageReceiver;
    /// <summary>A click must end sooner than this many seconds after its press.</summary>
    public float clickDelta = 0.5f;
    /// <summary>A click on an object must end closer than this (world units) to its press position.</summary>
    public float clickMoveValid = 10000f;
    /// <summary>The same for a click on empty space.</summary>
    public float clickNoneMoveValid = 10000f;

    private TouchEvent? _touch;
    private bool _touchDown;
    private float _pressTime;

    public event Action<TouchEvent>? OnDown;
    public event Action<TouchEvent>? OnMove;
    public event Action<TouchEvent>? OnUp;
    public event Action<TouchEvent>? OnClick;
    public event Action<TouchEvent>? OnClickNone;

    /// <summary>The gesture in progress, or none between gestures.</summary>
    public TouchEvent? currentTouch => _touch;

    protected override void Start()
    {
        if (!IsAlive(raycastCamera)) raycastCamera = Camera.Main;
    }

    protected override void Update()
    {
        if (EngineInput.TouchCount >= 2) return;
        if (EngineInput.GetMouseButtonDown(0))
        {
            if (!(isCheckOnUGUI && InputUtil.CheckMouseOnUI()))
            {
                _touchDown = true;
                DownStep();
            }
        }
        else if (_touchDown && EngineInput.GetMouseButtonUp(0))
        {
            _touchDown = false;
            UpStep();
        }
        if (_touchDown && EngineInput.GetMouseButton(0)) MoveStep();
    }

    private void DownStep()
    {
        _pressTime = Engine.Time.RealtimeSinceStartup;
        var at = PointerWorld();
        _touch = new TouchEvent { pressPosition = at, position = at };
        if (HitTest(at) is not { } hit) return;
        _touch.pressObject = hit;
        Report(OnDown, "OnDown", _touch);
    }

    private void MoveStep()
    {
        if (_touch is null) return;
        var at = PointerWorld();
        _touch.detal = at - _touch.position;
        _touch.position = at;
        _touch.pointerOnObject = HitTest(at);
        Report(OnMove, "OnMove", _touch);
    }

    private void UpStep()
    {
        if (_touch is not { } touch) return;
        touch.position = PointerWorld();
        var hit = HitTest(touch.position);
        var elapsed = Engine.Time.RealtimeSinceStartup - _pressTime;
        var distance = Vector3.Distance(touch.pressPosition, touch.position);
        if (hit is not null)
        {
            touch.pointerOnObject = hit;
            if (elapsed < clickDelta && touch.pressObject == hit && distance < clickMoveValid)
                Report(OnClick, "OnClick", touch);
        }
        else
        {
            if (touch.pressObject is null && elapsed < clickDelta && distance < clickNoneMoveValid)
                Report(OnClickNone, "OnClickNone", touch);
            touch.pointerOnObject = null;
        }
        Report(OnUp, "OnUp", touch);
        _touch = null;
        _pressTime = 0f;
    }

    private Vector3 PointerWorld() =>
        IsAlive(raycastCamera) ? raycastCamera.ScreenToWorldPoint(EngineInput.MousePosition) : Vector3.Zero;

    private SceneObject? HitTest(Vector3 at) => Physics.OverlapPoint(new Vector2(at.X, at.Y), layerMask)?.SceneObject;

    private void Report(Action<TouchEvent>? callback, string message, TouchEvent touch)
    {
        if (callback is not null)
        {
            callback(touch);
            return;
        }
        if (IsAlive(messageReceiver))
        {
            messageReceiver.SendMessage(message, touch);
            return;
        }
        var on = touch.pointerOnObject;
        if (IsAlive(on)) on.SendMessage(message, touch);
        if (IsAlive(touch.pressObject) && touch.pressObject != on) touch.pressObject.SendMessage(message, touch);
    }

    /// <summary>One gesture, from its press to the end of its up step; handed to every report of that gesture.</summary>
    [LuaBound]
    public sealed class TouchEvent
    {
        /// <summary>World position of the press.</summary>
        public Vector3 pressPosition;
        /// <summary>Current world position of the pointer.</summary>
        public Vector3 position;
        /// <summary>World movement since the previous step.</summary>
        public Vector3 detal;
        /// <summary>The object hit at the press, or none.</summary>
        public SceneObject? pressObject;
        /// <summary>The object under the pointer now, or none.</summary>
        public SceneObject? pointerOnObject;
    }
}
