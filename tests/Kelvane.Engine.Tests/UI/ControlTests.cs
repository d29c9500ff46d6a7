/*
 * Drives sliders, buttons and scroll views with injected pointer input and checks the values,
 * events and rectangle positions that result. xUnit builds the class anew for each test method and
 * disposes it afterwards, so no test sees another's canvas. Input is queued through Inject and
 * takes effect as frames run, so a test queues input, runs frames and then asserts. The canvas is
 * 720 x 1280 at scale 1, so a centred control sits around (360, 640) and canvas units equal screen
 * pixels.
 */
using System.Numerics;
using Kelvane.Engine.Tweens;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.Tests.UI;

public class ControlTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a 400 x 40 slider whose fill area is stretched over the whole bar, so fill and handle
    /// anchors from 0 to 1 span the bar's own width. On screen the bar covers x 160 to 560, which
    /// the pointer positions in the slider test rely on.
    /// </summary>
    private (Slider Slider, RectTransform Fill, RectTransform Handle) Bar()
    {
        var bar = UiScene.ImageAt("bar", _ui.CanvasRect, new Vector2(400, 40));
        var fillArea = UiScene.Rect("fill area", bar.Transform, Vector2.Zero);
        fillArea.AnchorMin = Vector2.Zero;
        fillArea.AnchorMax = Vector2.One;
        var fill = UiScene.ImageAt("fill", fillArea, Vector2.Zero).RectTransform!;
        var handle = UiScene.ImageAt("handle", fillArea, new Vector2(20, 0)).RectTransform!;
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    [Fact]
    public void Slider_fires_on_every_change_from_code_tweens_and_the_pointer_and_moves_fill_and_handle()
    {
        var (slider, fill, handle) = Bar();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.25f;
        // The repeat raises no event and 3 is clamped to 1, so three assignments leave two
        // entries.
        slider.Value = 0.25f;
        slider.Value = 3f;
        Assert.Equal([0.25f, 1f], seen);
        // Moves the fill without raising an event, and leaves the value at 0 so that the tween has
        // a distance to cover.
        slider.SetValueWithoutNotify(0f);
        Assert.Equal(2, seen.Count);
        Assert.Equal(0f, fill.AnchorMax.X);

        seen.Clear();
        Tween.To(() => slider.Value, v => slider.Value = v, 0.5f, 0.2f);
        // Runs past the tween's 0.2 s so that the last entry is its end value.
        _ui.Test.RunSeconds(0.3);
        Assert.True(seen.Count >= 10, $"only {seen.Count} changes");
        Assert.Equal(0.5f, seen[^1], 4);
        Assert.Equal(0.5f, fill.AnchorMax.X, 4);
        Assert.Equal(0.5f, handle.AnchorMin.X, 4);
        Assert.Equal(200f, fill.Width, 3);

        // The press lands at (460 - 160) / 400 = 0.75. The later move to x 60 is left of the bar
        // and, with the button still held, clamps to 0.
        _ui.Inject.MovePointer(new Vector2(360 + 100, 640));
        _ui.Inject.PressButton(0);
        _ui.Test.RunFrames(2);
        Assert.Equal(0.75f, slider.Value, 3);
        _ui.Inject.MovePointer(new Vector2(360 - 300, 640));
        _ui.Test.RunFrame();
        Assert.Equal(0f, slider.Value, 3);
    }

    [Fact]
    public void Button_clicks_while_interactable_and_its_listeners_can_be_removed()
    {
        var image = UiScene.ImageAt("ok", _ui.CanvasRect, new Vector2(100, 100));
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Clicks the centre of the image and runs two frames, so the click is dispatched before
        // the caller changes any state.
        void Click()
        {
            _ui.Inject.Click(0, new Vector2(360, 640));
            _ui.Test.RunFrames(2);
        }

        Click();
        button.Interactable = false;
        Click();
        button.Interactable = true;
        // The button itself is interactable again by now, so the group alone blocks the third
        // click.
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click();
        group.Interactable = true;
        button.OnClick.RemoveAllListeners();
        Click();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scroll_view_content_follows_the_drag_keeps_inertia_and_springs_back_past_the_edge()
    {
        var view = UiScene.ImageAt("view", _ui.CanvasRect, new Vector2(400, 400));
        view.SceneObject.AddComponent<RectMask2D>();
        var content = UiScene.Rect("content", view.Transform, new Vector2(1200, 400));
        // With pivot and anchors on the left edge, AnchoredPosition.X is 0 when the left edges of
        // content and view meet. The content is 800 units wider than the view, so its resting
        // range is -800 to 0.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;

        _ui.Inject.MovePointer(new Vector2(500, 640));
        _ui.Inject.PressButton(0);
        for (var x = 480; x >= 300; x -= 20) _ui.Inject.MovePointer(new Vector2(x, 640));
        _ui.Test.RunFrames(12);
        // The drag begins at the first move (20 px, past the threshold); the content follows from there.
        Assert.Equal(-180f, content.AnchoredPosition.X, 2);
        Assert.True(scroll.IsDragging);
        _ui.Inject.ReleaseButton(0);
        _ui.Test.RunFrames(2);
        var afterRelease = content.AnchoredPosition.X;
        _ui.Test.RunFrames(10);
        Assert.True(content.AnchoredPosition.X < afterRelease - 10, "inertia carries the content on");
        // The glide must have ended before the content is placed by hand, or it would mix with the
        // spring-back.
        _ui.Test.RunSeconds(6);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Leaves a gap of 150 at the left edge, outside the resting range, so the content must
        // return to 0.
        content.AnchoredPosition = new Vector2(150, 0);
        _ui.Test.RunSeconds(1);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_derived_scroll_view_replaces_drag_handlers_and_its_late_step_and_can_still_use_the_base()
    {
        var view = UiScene.ImageAt("pager", _ui.CanvasRect, new Vector2(400, 400));
        var content = UiScene.Rect("content", view.Transform, new Vector2(1200, 400));
        var pager = view.SceneObject.AddComponent<Pager>();
        pager.Content = content;
        pager.Vertical = false;

        _ui.Inject.MovePointer(new Vector2(500, 640));
        _ui.Inject.PressButton(0);
        _ui.Inject.MovePointer(new Vector2(450, 640));
        _ui.Inject.MovePointer(new Vector2(400, 640));
        _ui.Test.RunFrames(3);
        _ui.Inject.ReleaseButton(0);
        _ui.Test.RunFrames(3);

        // The late entries are left out because their number depends on the frames run. The move
        // to 450 passes the threshold and gives both a begin and a drag.
        Assert.Equal(["begin 450", "drag 450", "drag 400", "end"], pager.Seen.Where(s => !s.StartsWith("late", StringComparison.Ordinal)));
        // Movement counts from where the drag began, not from the press at 500: 400 - 450 = -50.
        Assert.Equal(-50f, content.AnchoredPosition.X, 2);
        Assert.Contains("late dragging", pager.Seen);
        Assert.Equal(Vector2.Zero, pager.Velocity);
    }

    private sealed class Pager : ScrollRect
    {
        public List<string> Seen { get; } = [];

        public override void OnBeginDrag(EventSystems.PointerEventData eventData)
        {
            Seen.Add($"begin {eventData.Position.X}");
            base.OnBeginDrag(eventData);
        }

        public override void OnDrag(EventSystems.PointerEventData eventData)
        {
            Seen.Add($"drag {eventData.Position.X}");
            base.OnDrag(eventData);
        }

        public override void OnEndDrag(EventSystems.PointerEventData eventData)
        {
            Seen.Add("end");
            base.OnEndDrag(eventData);
            // Comes after the base handler, so velocity left from the drag is dropped at release.
            StopMovement();
        }

        protected override void LateUpdate()
        {
            // Without a drag the base step is skipped, so it cannot move the content after the
            // release.
            if (IsDragging)
            {
                Seen.Add("late dragging");
                base.LateUpdate();
            }
        }
    }
}
