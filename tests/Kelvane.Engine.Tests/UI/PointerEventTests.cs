/*
 * Checks which object receives pointer events, in what order and with what data, and what a hit
 * test finds. Input comes from the injector or a replacement backend, frames run, and handler
 * components write to a list that is compared with the expected order. The hit tests call
 * RaycastAll directly with a hand-made position and need no frame. Centred images lie around
 * screen point (360, 640), as the canvas has scale 1.
 */
using System.Numerics;
using Kelvane.Engine.EventSystems;
using Camera = Kelvane.Engine.Drawing.Camera;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.Tests.UI;

public class PointerEventTests : IDisposable
{
    private readonly UiScene _ui = new();
    /// <summary>
    /// Shared by the logging components a test adds, so that the order across objects can be seen.
    /// </summary>
    private readonly List<string> _seen = [];

    public void Dispose() => _ui.Dispose();

    private EventLog Logged(Image image)
    {
        var log = image.SceneObject.AddComponent<EventLog>();
        log.Seen = _seen;
        return log;
    }

    [Fact]
    public void Press_drag_and_release_send_down_begin_drag_drag_up_click_end_drag_when_one_object_handles_all()
    {
        var panel = UiScene.ImageAt("panel", _ui.CanvasRect, new Vector2(400, 400));
        var log = Logged(panel);
        var centre = new Vector2(360, 640);

        _ui.Inject.MovePointer(centre);
        _ui.Test.RunFrame();
        _ui.Inject.PressButton(0);
        _ui.Test.RunFrame();
        // Five pixels stay under the drag threshold, so this move adds nothing to the list. The
        // next one, 30 pixels from the press, gives a begin drag and a drag together.
        _ui.Inject.MovePointer(centre + new Vector2(5, 0));
        _ui.Test.RunFrame();
        _ui.Inject.MovePointer(centre + new Vector2(30, 0));
        _ui.Test.RunFrame();
        _ui.Inject.MovePointer(centre + new Vector2(60, 10));
        _ui.Test.RunFrame();
        var drag = log.Last!;
        // Last is a reference to live event data, so the values are read before the release is
        // dispatched.
        var (press, position, delta) = (drag.PressPosition, drag.Position, drag.Delta);
        _ui.Inject.ReleaseButton(0);
        _ui.Test.RunFrame();

        // One object handles press and drag, so the drag does not take the press: the click still comes (with
        // Dragging set); a drag handler above a pressed child cancels the child's click instead (next test).
        Assert.Equal(["panel:enter", "panel:down", "panel:begin drag", "panel:drag", "panel:drag", "panel:up", "panel:click",
            "panel:end drag"], _seen);
        Assert.True(drag.Dragging || !drag.EligibleForClick);
        Assert.Equal(centre, press);
        Assert.Equal(centre + new Vector2(60, 10), position);
        // Delta is measured from the previous position, not from the press: (60 - 30, 10 - 0).
        Assert.Equal(new Vector2(30, 10), delta);
        Assert.Equal(InputButton.Left, drag.Button);
        // The left mouse button has the id -1, while touches use their finger id.
        Assert.Equal(-1, drag.PointerId);
    }

    [Fact]
    public void A_click_reaches_the_handler_up_the_parent_chain_and_leaving_sends_exit()
    {
        var panel = UiScene.ImageAt("panel", _ui.CanvasRect, new Vector2(400, 400));
        var log = Logged(panel);
        // The label lies on top and takes the hit but has no handler, so the events go to its
        // parent. The raycast result still names the label.
        var label = UiScene.ImageAt("label", panel.Transform, new Vector2(100, 100));

        _ui.Inject.Click(0, new Vector2(360, 640));
        _ui.Test.RunFrames(3);
        Assert.Equal(1, log.Last!.ClickCount);
        // A second click on the same spot soon after the first raises ClickCount to 2. The pointer
        // never left, so no second enter is logged.
        _ui.Inject.Click(0, new Vector2(360, 640));
        _ui.Test.RunFrames(3);
        Assert.Equal(2, log.Last!.ClickCount);
        // Lies outside the panel, which covers x 160 to 560 and y 440 to 840.
        _ui.Inject.MovePointer(new Vector2(10, 10));
        _ui.Test.RunFrame();

        Assert.Equal(["panel:enter", "panel:down", "panel:up", "panel:click", "panel:down", "panel:up", "panel:click", "panel:exit"], _seen);
        Assert.Equal("label", log.Last!.PointerPressRaycast.SceneObject!.Name);
        Assert.NotNull(label);
    }

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_is_a_click()
    {
        var panel = UiScene.ImageAt("panel", _ui.CanvasRect, new Vector2(400, 400));
        var button = panel.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var device = new TappingDevice { Pointer = new Vector2(360, 640) };
        // Replaces the source of device input, so from here the pointer and button come from
        // TappingDevice.
        Kelvane.Engine.Input.InputSystem.For(_ui.Test.Engine).Backend = device;
        // Lets the pointer reach the button before the tap, so that the tap frame changes the
        // button state alone.
        _ui.Test.RunFrame();

        device.TapPending = true;
        _ui.Test.RunFrame();
        // Must be read before another frame runs, because the next poll reports no press.
        var heldOnTapFrame = Kelvane.Engine.Input.Input.GetMouseButtonDown(0);
        _ui.Test.RunFrames(2);

        Assert.True(heldOnTapFrame);
        Assert.Equal(1, clicks);
    }

    /// <summary>A mouse whose button went down and up again before the engine polled it.</summary>
    private sealed class TappingDevice : Kelvane.Engine.Input.IInputBackend
    {
        public Vector2 Pointer { get; init; }

        public bool TapPending { get; set; }

        /// <summary>
        /// Reports the button as up, yet pressed since the last poll. TapPending is cleared here,
        /// so one tap is seen by one poll.
        /// </summary>
        public void Poll(Kelvane.Engine.Input.InputDeviceState state)
        {
            state.PointerPosition = Pointer;
            state.Buttons[0] = false;
            state.ButtonsPressed[0] = TapPending;
            TapPending = false;
        }
    }

    [Fact]
    public void A_drag_handled_above_the_pressed_object_takes_the_press_and_cancels_its_click()
    {
        var list = UiScene.ImageAt("list", _ui.CanvasRect, new Vector2(400, 400));
        // The content has no graphic and so cannot be hit; the item in front of the list takes the
        // press.
        list.SceneObject.AddComponent<ScrollRect>().Content = UiScene.Rect("content", list.Transform, new Vector2(400, 800));
        var item = UiScene.ImageAt("item", list.Transform, new Vector2(100, 100));
        var button = item.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // PressLog is used here because EventLog also handles drags, and would keep the drag on
        // the item instead of letting it reach the list.
        item.SceneObject.AddComponent<PressLog>().Seen = _seen;

        _ui.Inject.MovePointer(new Vector2(360, 640));
        _ui.Inject.PressButton(0);
        _ui.Test.RunFrame();
        // Moves 40 pixels, enough to start a drag, but stays on the item, whose top edge is at y
        // 690. The missing click is therefore due to the drag and not to a release elsewhere.
        _ui.Inject.MovePointer(new Vector2(360, 680));
        _ui.Test.RunFrame();
        _ui.Inject.ReleaseButton(0);
        _ui.Test.RunFrames(2);

        Assert.Equal(["item:down", "item:up"], _seen);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hit_tests_skip_graphics_without_the_hit_target_flag_and_under_groups_that_do_not_block()
    {
        var back = UiScene.ImageAt("back", _ui.CanvasRect, new Vector2(400, 400));
        var front = UiScene.ImageAt("front", _ui.CanvasRect, new Vector2(200, 200));
        var data = new PointerEventData(_ui.EventSystem) { Position = new Vector2(360, 640) };
        var hits = new List<RaycastResult>();

        _ui.EventSystem.RaycastAll(data, hits);
        // Hits come front to back, and a later sibling lies in front of an earlier one.
        Assert.Equal(["front", "back"], hits.Select(h => h.SceneObject!.Name));

        front.RaycastTarget = false;
        // The same list is passed again and ends up with the new hits alone. From here on the
        // front image stays out of the results.
        _ui.EventSystem.RaycastAll(data, hits);
        Assert.Equal(["back"], hits.Select(h => h.SceneObject!.Name));

        var group = back.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        _ui.EventSystem.RaycastAll(data, hits);
        Assert.Empty(hits);

        // Blocking is restored first, so that the disabled raycaster is the one reason for the
        // empty result.
        group.BlocksRaycasts = true;
        _ui.Raycaster.Enabled = false;
        _ui.EventSystem.RaycastAll(data, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Overlay_canvases_with_a_higher_sorting_order_are_hit_first()
    {
        UiScene.ImageAt("base", _ui.CanvasRect, new Vector2(400, 400));
        var top = Kelvane.Engine.Objects.SceneObject.CreateWith<RectTransform>("Top canvas");
        var canvas = top.AddComponent<Canvas>();
        // Outranks the scene's own canvas, so its bar comes first even though the two canvases are
        // separate hierarchies.
        canvas.SortingOrder = 9999;
        top.AddComponent<GraphicRaycaster>();
        UiScene.ImageAt("bar", top.Transform, new Vector2(50, 50));
        var hits = new List<RaycastResult>();

        _ui.EventSystem.RaycastAll(new PointerEventData(_ui.EventSystem) { Position = new Vector2(360, 640) }, hits);

        Assert.Equal(["bar", "base"], hits.Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void A_camera_canvas_fills_its_camera_view_and_is_hit_through_it()
    {
        var eye = new Kelvane.Engine.Objects.SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(3, 1, -10);
        var camera = eye.AddComponent<Camera>();
        // Half the view height is 6.4 units, so 12.8 units cover 1280 pixels and the canvas scale
        // is 0.01.
        camera.OrthographicSize = 6.4f;
        _ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _ui.Canvas.WorldCamera = camera;
        // 200 canvas units to the right are 2 world units, so the icon lies at x 3 + 2 = 5, and at
        // 360 + 200 = 560 on screen.
        var icon = UiScene.ImageAt("goal icon", _ui.CanvasRect, new Vector2(100, 100), new Vector2(200, 0));
        var hits = new List<RaycastResult>();

        // The canvas is centred on the camera's axis 100 units in front of it: -10 + 100 = 90. The
        // same 100 returns as the hit distance.
        Assert.Equal(new Vector3(3, 1, 90), _ui.CanvasRect.Position);
        Assert.Equal(0.01f, _ui.CanvasRect.LocalScale.X, 5);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 90), icon.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector2(560, 640), RectTransformUtility.WorldToScreenPoint(camera, icon.Transform.Position));
        RectTransformUtility.ScreenPointToWorldPointInRectangle(icon.RectTransform!, new Vector2(560, 640), camera, out var world);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 90), world) < 1e-3f, $"got {world}");
        // Ten pixels inside the icon's top right corner at (610, 690), so the hit area must match
        // its size as well as its centre.
        _ui.EventSystem.RaycastAll(new PointerEventData(_ui.EventSystem) { Position = new Vector2(600, 680) }, hits);
        Assert.Equal("goal icon", Assert.Single(hits).SceneObject!.Name);
        Assert.Equal(100f, hits[0].Distance, 3);
    }

    [Fact]
    public void Pointer_over_the_UI_is_answered_for_the_mouse_and_for_a_finger_id()
    {
        UiScene.ImageAt("button", _ui.CanvasRect, new Vector2(100, 100));
        _ui.Inject.MovePointer(new Vector2(360, 640));
        _ui.Test.RunFrame();
        Assert.True(_ui.EventSystem.IsPointerOverSceneObject());
        // No finger 3 has touched yet, and an unknown id gives false.
        Assert.False(_ui.EventSystem.IsPointerOverSceneObject(3));

        _ui.Inject.TouchDown(3, new Vector2(10, 10));
        // Finger 4 lands on the button while finger 3 lands on empty screen, so the answers must
        // be kept apart by id.
        _ui.Inject.TouchDown(4, new Vector2(365, 645));
        _ui.Test.RunFrames(2);
        Assert.False(_ui.EventSystem.IsPointerOverSceneObject(3));
        Assert.True(_ui.EventSystem.IsPointerOverSceneObject(4));

        // The mouse must leave the button as well, because the call without an id asks about the
        // mouse.
        _ui.Inject.MovePointer(new Vector2(10, 1000));
        _ui.Inject.TouchUp(3);
        _ui.Inject.TouchUp(4);
        _ui.Test.RunFrames(2);
        Assert.False(_ui.EventSystem.IsPointerOverSceneObject());
        Assert.Same(_ui.EventSystem, EventSystem.Current);
        // Disabling the event system withdraws it as Current, and no other one exists to take its
        // place.
        _ui.EventSystem.Enabled = false;
        Assert.Null(EventSystem.Current);
    }

    /// <summary>
    /// Handles press and release but no drag, so a drag that starts on its object goes to a handler
    /// further up.
    /// </summary>
    private sealed class PressLog : Kelvane.Engine.Objects.Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Seen { get; set; } = [];

        public void OnPointerDown(PointerEventData eventData) => Seen.Add($"{SceneObject.Name}:down");

        public void OnPointerUp(PointerEventData eventData) => Seen.Add($"{SceneObject.Name}:up");
    }
}
