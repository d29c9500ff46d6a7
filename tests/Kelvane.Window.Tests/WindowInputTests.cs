/*
 * Checks that input reaches the engine from the window, first injected through RaylibInput and
 * then as real X pointer events on a visible window. Both tests run their steps on the window's
 * thread, collect what the engine reported into locals, and compare it after window.Run returns.
 * They change state that the other window tests share (window size, visibility, resource folder,
 * scene objects), so they put it back before the step ends.
 */
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Raylib;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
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
                // Down and up hold for a single frame, so they are sampled straight after each
                // one.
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
            // Escape is raylib's default exit key; here it must arrive as an ordinary key and
            // leave the window open.
            Assert.False(window.Devices.Window.ShouldClose);
            // Other tests give pointer positions for a 360 x 640 window.
            window.Devices.Window.Resize(360, 640);
            window.Test.RunFrames(2);
        });

        // Window (280, 200) less the 180-pixel bar is (100, 200) in the picture, doubled to (200,
        // 400). The engine counts y from the bottom, hence 1280 - 400.
        Assert.Equal(new Vector3(200, 1280 - 400, 0), seen[0].Pointer);
        // The second frame has no new input: the button stays held but is no longer newly down.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)],
            seen.Select(s => (s.Down, s.Held, s.Up)));
        Assert.Equal([(true, true), (false, true), (false, false)], keys);
    }

    [Fact]
    public void A_tap_on_the_More_button_pressed_and_released_within_one_frame_is_a_click()
    {
        Assert.True(window.Unavailable is null, $"window tests need a display ({window.Unavailable}); run under xvfb-run");
        var clicks = 0;
        var seesTaps = false;
        window.Run(() =>
        {
            var engine = window.Test.Engine;
            var resources = engine.Resources;
            // The engine is shared, so the folder saved above is put back in the finally block.
            engine.Resources = new ResourceFolder(Path.Combine(AppContext.BaseDirectory, "content", "resources"));
            var canvas = SceneObject.CreateWith<RectTransform>("MoreCanvas");
            canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
            canvas.AddComponent<GraphicRaycaster>();
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            // Makes the component types of the button's assembly known before the button is
            // created.
            ComponentTypes.RegisterAssembly(typeof(MoreGameButton).Assembly);
            var button = MoreGameButton.ShowMoreGameBtn()!;
            button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            button.GetComponent<MoreGameButton>()!.OnMoreGameButtonClicked += () => clicks++;
            seesTaps = window.Devices!.Input.SeesQuickTaps;
            // An X server sends pointer events only to a mapped window, so the window must be
            // shown for the tap to land.
            Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
            try
            {
                window.Test.RunFrames(3);
                // The button sits in the middle of the 360 x 640 window.
                var origin = Raylib_cs.Raylib.GetWindowPosition();
                using var pointer = new XTestPointer();
                // The pointer moves in desktop coordinates, so the window's own position is added
                // to its centre.
                pointer.MoveTo((int)origin.X + 180, (int)origin.Y + 320);
                Settle();
                // No frame runs until Settle is called, so press and release are both sent before
                // the engine polls again.
                pointer.Tap();
                Settle();
            }
            finally
            {
                Raylib_cs.Raylib.SetWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                SceneObject.DestroyImmediate(canvas);
                SceneObject.DestroyImmediate(events);
                // This object is not under the canvas, so it has to be found by name and removed
                // separately, if it exists.
                if (SceneObject.Find("[PluginManager]") is { } hub) SceneObject.DestroyImmediate(hub);
                engine.Resources = resources;
            }
        });

        Assert.True(seesTaps);
        // Exactly one: a lost tap and one counted twice both fail.
        Assert.Equal(1, clicks);

        // The X server delivers the events on its own time; frames run until they have been polled and passed on.
        void Settle()
        {
            // Five rounds give the events at least 150 ms to arrive, with a frame after each wait
            // to poll them.
            for (var i = 0; i < 5; i++)
            {
                Thread.Sleep(30);
                window.Test.RunFrame();
            }
        }
    }
}
