using System.Numerics;
using Kelvane.Engine.Input;
using Kelvane.Engine.Raylib;
using In = Kelvane.Engine.Input.Input;

namespace Kelvane.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(WindowFixture window)
{
    [Fact]
    public void Device_input_reaches_the_engine_mapped_through_the_letterbox_with_frame_semantics()
    {
        Assert.True(window.Unavailable is null, $"window tests need a display ({window.Unavailable}); run under xvfb-run");
        var seen = new List<(Vector3 Pointer, bool Down, bool Held, bool Up)>();
        var keys = new List<(bool Down, bool Held)>();
        window.Run(() =>
        {
            // 720 x 640 shows the 720 x 1280 picture at half size with 180-pixel bars left and right.
            window.Devices!.Window.Resize(720, 640);
            window.Test.RunFrames(3);
            void Frame()
            {
                window.Test.RunFrame();
                seen.Add((In.MousePosition, In.GetMouseButtonDown(0), In.GetMouseButton(0), In.GetMouseButtonUp(0)));
                keys.Add((In.GetKeyDown(KeyCode.Escape), In.GetKey(KeyCode.Escape)));
            }
            RaylibInput.PlayPointer(180 + 100, 200);
            RaylibInput.PlayButton(0, down: true);
            RaylibInput.PlayKey(KeyCode.Escape, down: true);
            Frame();
            Frame();
            RaylibInput.PlayButton(0, down: false);
            RaylibInput.PlayKey(KeyCode.Escape, down: false);
            Frame();
            Assert.False(window.Devices.Window.ShouldClose);
            window.Devices.Window.Resize(360, 640);
            window.Test.RunFrames(2);
        });

        Assert.Equal(new Vector3(200, 1280 - 400, 0), seen[0].Pointer);
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)],
            seen.Select(s => (s.Down, s.Held, s.Up)));
        Assert.Equal([(true, true), (false, true), (false, false)], keys);
    }
}
