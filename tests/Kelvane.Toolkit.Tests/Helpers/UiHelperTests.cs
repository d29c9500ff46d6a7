/*
 * Drives the UI helper components through simulated clicks and frames on an overlay canvas, then
 * reads back transforms, colours and callbacks. Input goes to the screen's centre, where the
 * clickable images lie. Components that read their settings on activation are added to inactive
 * objects, filled in, and only then switched on. Time passes only when a test runs frames or
 * seconds, so each wait is chosen against the length of a delay or slide.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.Toolkit.Helpers;
using Kelvane.Toolkit.Tests.Support;

namespace Kelvane.Toolkit.Tests.Helpers;

public sealed class UiHelperTests : IDisposable
{
    private static readonly Vector2 s_centre = new(360, 640);
    /// <summary>
    /// Field initialisers run from top to bottom, so the scene and its engine exist before the
    /// canvas is built.
    /// </summary>
    private readonly SpriteScene _scene = new();
    private readonly Canvas _canvas = UiParts.OverlayCanvas();

    public void Dispose() => _scene.Dispose();

    private void Click()
    {
        // Two frames follow the click so that its effects are in before the caller asserts.
        _scene.Input.Click(0, s_centre);
        _scene.Test.RunFrames(2);
    }

    [Fact]
    public void A_guarded_button_accepts_one_click_per_delay()
    {
        var image = UiParts.ImageAt("button", _canvas.Transform, new Vector2(200, 100));
        var button = image.SceneObject.AddComponent<Button>();
        image.SceneObject.AddComponent<ButtonHelper>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _scene.Test.RunFrame();

        Click();
        // The second click comes about half a second after the first and is swallowed. A further
        // 0.6 s puts the third more than 1.1 s after the first, past the delay.
        _scene.Test.RunSeconds(0.5);
        Click();
        Assert.Equal(1, clicks);

        _scene.Test.RunSeconds(0.6);
        Click();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The hidden place lies opposite to the direction of travel: Left waits 100 to the right, at
    /// (110, 20), and moves left to its home at (10, 20).
    /// </summary>
    [Theory]
    [InlineData(AppearDirection.Left, 100f, 0f)]
    [InlineData(AppearDirection.Right, -100f, 0f)]
    [InlineData(AppearDirection.Up, 0f, -100f)]
    [InlineData(AppearDirection.Down, 0f, 100f)]
    public void A_panel_hides_against_its_direction_and_slides_in_and_out(AppearDirection direction, float x, float y)
    {
        var rect = UiParts.Rect("panel", _canvas.Transform, new Vector2(100, 100), new Vector2(10, 20));
        // Inactive until direction and distance are set, because activation hides the panel and
        // moves it to its starting offset at once.
        rect.SceneObject.SetActive(false);
        var panel = rect.SceneObject.AddComponent<AppearAnim>();
        (panel.direction, panel.moveDistance) = (direction, 100);
        rect.SceneObject.SetActive(true);

        Assert.False(rect.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(10 + x, 20 + y), rect.AnchoredPosition);

        var done = new List<string>();
        panel.Appear(true, () => done.Add("in"));
        _scene.Test.RunSeconds(0.65);
        Assert.Equal((true, new Vector2(10, 20)), (rect.SceneObject.ActiveSelf, rect.AnchoredPosition));

        panel.Disappear(true, () => done.Add("out"));
        _scene.Test.RunSeconds(0.45);
        Assert.False(rect.SceneObject.ActiveSelf);
        // Without animation the panel is home at once and the callback is not called, so "never"
        // stays out of the list.
        panel.Appear(false, () => done.Add("never"));
        Assert.Equal(["in", "out"], done);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void A_panel_made_to_appear_stays_and_a_plain_object_slides_its_local_position()
    {
        var plain = new SceneObject("plain");
        plain.SetActive(false);
        // With initAppear the object stays active. It has no RectTransform, so hiding shifts its
        // local position, and Down puts it at y +2.
        var panel = plain.AddComponent<AppearAnim>();
        (panel.initAppear, panel.direction, panel.moveDistance) = (true, AppearDirection.Down, 2);
        plain.SetActive(true);

        Assert.True(plain.ActiveSelf);
        panel.Disappear(false);
        Assert.Equal(new Vector3(0, 2, 0), plain.Transform.LocalPosition);
    }

    [Fact]
    public void Outlines_fade_with_the_group_only_while_the_popup_animates()
    {
        var popup = UiParts.Rect("popup", _canvas.Transform, new Vector2(100, 100));
        var group = popup.SceneObject.AddComponent<CanvasGroup>();
        var text = UiParts.Rect("label", popup, new Vector2(100, 20)).SceneObject;
        var outline = text.AddComponent<Outline>();
        text.AddComponent<TextEx>();
        var animator = popup.SceneObject.AddComponent<MCAnimator>();
        _scene.Test.RunFrame();

        group.Alpha = 0.6f;
        _scene.Test.RunFrame();
        // The outline keeps its alpha of 0.5 although the group is at 0.6, because the popup has
        // not started.
        Assert.Equal(0.5f, outline.EffectColor.A);

        animator.PopupStart();
        _scene.Test.RunFrame();
        // While the popup animates, the outline's own alpha is multiplied by the group's: 0.5 *
        // 0.6 = 0.3.
        Assert.Equal(0.3f, outline.EffectColor.A, 4);

        animator.PopupFinish();
        group.Alpha = 1;
        _scene.Test.RunFrame();
        // After PopupFinish the outline no longer follows, so it stays at 0.3 with the group back
        // at 1.
        Assert.Equal(0.3f, outline.EffectColor.A, 4);
        animator.PopupCloseFinish();
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The ratio is 2:1 on a 200 x 200 rectangle: keeping the width gives a height of 100, keeping
    /// the height gives a width of 400.
    /// </summary>
    [Theory]
    [InlineData(true, 200f, 100f)]
    [InlineData(false, 400f, 200f)]
    public void A_rectangle_keeps_its_aspect_from_its_width_or_its_height(bool byWidth, float width, float height)
    {
        var rect = UiParts.Rect("r", _canvas.Transform, new Vector2(200, 200));
        var keeper = rect.SceneObject.AddComponent<AutoRectTransSize>();
        (keeper._width, keeper._height, keeper._alignWay) = (2, 1, byWidth);
        _scene.Test.RunFrame();

        Assert.Equal((width, height), (rect.Width, rect.Height));
    }

    [Fact]
    public void A_world_layer_takes_the_canvas_scale_times_one_hundred()
    {
        var layer = new SceneObject("layer").AddComponent<Native2DLayerScaler>();
        layer.referenceCanvas = _canvas;
        _scene.Test.Engine.Platform.ScreenWidth = 1440;
        _scene.Test.Engine.Platform.ScreenHeight = 2560;
        _scene.Test.RunFrames(2);

        Assert.Equal(_canvas.Transform.LocalScale * 100, layer.Transform.LocalScale);
        // Rules out a canvas scale of 1, with which the check above would not show that the layer
        // follows the canvas.
        Assert.NotEqual(new Vector3(100), layer.Transform.LocalScale);
    }

    [Fact]
    public void A_trigger_listener_is_added_once_and_calls_what_scripts_set()
    {
        var image = UiParts.ImageAt("target", _canvas.Transform, new Vector2(100, 100));
        var listener = EventTriggerListener.Get(image.SceneObject);
        // The first Get adds the component and later calls return that same one.
        Assert.Same(listener, EventTriggerListener.Get(image.SceneObject));
        var heard = new List<string>();
        listener.OnDown = (o, _) => heard.Add("down " + o.Name);
        listener.OnUp = (_, _) => heard.Add("up");
        listener.OnClick = (_, _) => heard.Add("click");
        Click();

        Assert.Equal(["down target", "up", "click"], heard);
    }
}
