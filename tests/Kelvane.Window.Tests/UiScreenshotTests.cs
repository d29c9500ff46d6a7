/*
 * Checks the UI scene's pixels from the window and from the CPU backend against one reference
 * picture, and drives its controls with injected pointer input. The window tests do their engine
 * work inside window.Run, which blocks until the step is done, so the locals it fills can be read
 * afterwards. The CPU test makes its own engine on the test's thread and needs no display. Fixed
 * coordinates follow from the layout in UiReferenceScene, with (360, 640) as the screen's centre.
 */
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Raylib;

namespace Kelvane.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class UiScreenshotTests(WindowFixture window)
{
    private const string ReferenceFile = "ui.png";

    [Fact]
    public void UI_text_in_Latin_and_Chinese_and_a_slider_match_the_reference_picture()
    {
        Assert.True(window.Unavailable is null, $"window tests need a display ({window.Unavailable}); run under xvfb-run");
        Texture2D? frame = null;
        window.Run(() =>
        {
            var (root, _, _) = UiReferenceScene.Build();
            window.Test.RunFrames(2);
            frame = ScreenCapture.CaptureScreenshotAsTexture();
            SceneObject.DestroyImmediate(root);
        });
        Assert.NotNull(frame);

        // Near the panel's upper left, on a corner of the title's box and clear of its centred
        // glyphs.
        Assert.Equal(UiReferenceScene.Panel, frame.GetPixel32(360 - 300, 640 + 400));
        Assert.Equal(UiReferenceScene.Fill, frame.GetPixel32(360 - 280 + 100, 640));
        // The bar ends at x = 640 and the fill at 416, so x = 610 shows bare track, well past the
        // handle.
        Assert.Equal(UiReferenceScene.Track, frame.GetPixel32(360 + 250, 640));
        Assert.Equal(UiReferenceScene.ButtonColor, frame.GetPixel32(360 - 140, 640 - 300 + 50));
        // The rectangle is the title's own box: 600 x 200 around (360, 940).
        Assert.True(CountWhite(frame, 360 - 300, 640 + 200, 600, 200) > 2000, "the title's glyphs are drawn");

        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", ReferenceFile);
        if (!File.Exists(referencePath))
        {
            // Leaves this run's picture where it can be inspected and adopted as the reference;
            // the test fails either way.
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), ReferenceFile), frame.EncodeToPNG());
            Assert.Fail($"no reference picture; this run's picture is in {Path.GetTempPath()}{ReferenceFile}");
        }
        var reference = Texture2D.Decode(File.ReadAllBytes(referencePath), "reference", referencePath);
        Assert.InRange(PngComparison.DifferingShare(frame, reference, channelTolerance: 8), 0, 0.002);
    }

    [Fact]
    public void The_cpu_backend_draws_the_UI_reference_picture()
    {
        using var test = new Kelvane.TestSupport.TestEngine();
        // The backend has to be in place before the frames run, as they draw through it.
        Graphics.For(test.Engine).Backend = new SoftwareRenderBackend();
        UiReferenceScene.Build();
        test.RunFrames(2);

        var frame = ScreenCapture.CaptureScreenshotAsTexture();
        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", ReferenceFile);
        var reference = Texture2D.Decode(File.ReadAllBytes(referencePath), "reference", referencePath);

        Assert.NotNull(frame);
        var share = PngComparison.DifferingShare(frame, reference, channelTolerance: 8);
        Assert.True(share <= 0.002, $"{share:P3} of the pixels differ");
    }

    [Fact]
    public void A_button_is_clicked_through_injected_window_input()
    {
        Assert.True(window.Unavailable is null, $"window tests need a display ({window.Unavailable}); run under xvfb-run");
        var clicks = 0;
        var slider = 0f;
        window.Run(() =>
        {
            var (root, bar, button) = UiReferenceScene.Build();
            button.OnClick.AddListener(() => clicks++);
            window.Test.RunFrames(2);
            // The 360 x 640 window shows the 720 x 1280 screen at half size: the button's centre is at (180, 470).
            RaylibInput.PlayPointer(180, 470);
            // Move, press and release get a frame apiece, so the button sees the pointer arrive
            // before it goes down, and down before up.
            window.Test.RunFrame();
            RaylibInput.PlayButton(0, down: true);
            window.Test.RunFrame();
            RaylibInput.PlayButton(0, down: false);
            window.Test.RunFrame();
            // A press on the bar's right end drags the value there.
            RaylibInput.PlayPointer(180 + 130, 320);
            RaylibInput.PlayButton(0, down: true);
            window.Test.RunFrame();
            RaylibInput.PlayButton(0, down: false);
            window.Test.RunFrame();
            // Read before the root, and the slider with it, is destroyed.
            slider = bar.Value;
            SceneObject.DestroyImmediate(root);
        });

        Assert.Equal(1, clicks);
        // Window x = 310 is screen x = 620; the bar runs from 80 to 640, so the value is (620 -
        // 80) / 560, about 0.964.
        Assert.InRange(slider, 0.95f, 0.98f);
    }

    /// <summary>
    /// The rectangle starts at its lower left corner and must lie inside the frame.
    /// </summary>
    private static int CountWhite(Texture2D frame, int x0, int y0, int width, int height)
    {
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
        for (var x = x0; x < x0 + width; x++)
        {
            var p = frame.GetPixel32(x, y);
            // The limit of 200 on all three channels leaves out the panel, the black outline and
            // glyph edges blended far towards either.
            if (p.R > 200 && p.G > 200 && p.B > 200) count++;
        }
        return count;
    }
}
