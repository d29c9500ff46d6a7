/*
 * Tests whether the pointer counts as being over the UI, first through the flag scripts set and
 * then through real hits on an image. The scene owns the engine and is disposed after each test.
 */
using System.Numerics;
using Kelvane.Toolkit.Pointer;
using Kelvane.Toolkit.Tests.Support;

namespace Kelvane.Toolkit.Tests.Pointer;

public sealed class InputUtilTests : IDisposable
{
    private readonly SpriteScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Without_an_event_system_only_the_scripts_flag_counts_and_it_belongs_to_one_engine()
    {
        Assert.False(InputUtil.CheckMouseOnUI());
        InputUtil.isOnUI = true;
        Assert.True(InputUtil.CheckMouseOnUI());

        // A second scene brings its own engine, and there the flag set above reads false.
        using (var other = new SpriteScene()) Assert.False(InputUtil.isOnUI);
    }

    [Fact]
    public void The_pointer_over_a_ui_image_is_on_the_ui_for_the_mouse_touches_and_one_canvas()
    {
        var canvas = UiParts.OverlayCanvas();
        // On the 720 x 1280 canvas the image is centred at (360, 640) and reaches 100 each way, so
        // (10, 10) misses it.
        UiParts.ImageAt("button", canvas.Transform, new Vector2(200, 200));
        _scene.Input.MovePointer(new Vector2(360, 640));
        _scene.Test.RunFrame();
        Assert.True(InputUtil.IsPointerOverSceneObject());
        Assert.True(InputUtil.IsPointerOverSceneObject(canvas, new Vector2(360, 640)));
        Assert.False(InputUtil.IsPointerOverSceneObject(canvas, new Vector2(10, 10)));

        // With the mouse off the image, only the touch can make the check true.
        _scene.Input.MovePointer(new Vector2(10, 10));
        _scene.Input.TouchDown(0, new Vector2(360, 640));
        _scene.Test.RunFrame();
        Assert.True(InputUtil.CheckMouseOnUI());
    }
}
