/*
 * Draws ReferenceScene in the shared window and checks its pixels, once as the full 720 x 1280
 * screen and once through a render texture. Building, running frames, capturing and destroying
 * happen inside window.Run, because the engine and the GL context belong to that thread; the
 * captured textures are examined after Run returns. Each step destroys the scene root before it
 * ends, since the window's engine outlives the test and would carry the objects into the next one.
 */
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneScreenshotTests(WindowFixture window)
{
    private const string ReferenceFile = "scene.png";

    [Fact]
    public void The_scene_matches_its_reference_picture_and_the_clip_order_and_quad_hold()
    {
        Assert.True(window.Unavailable is null, $"window tests need a display ({window.Unavailable}); run under xvfb-run");
        var shotPath = Path.Combine(Path.GetTempPath(), $"kelvane-scene-{Environment.ProcessId}.png");
        Texture2D? frame = null;
        window.Run(() =>
        {
            var camera = ReferenceScene.Build(out var root);
            window.Test.RunFrames(2);
            ScreenCapture.CaptureScreenshot(shotPath);
            window.Test.RunFrame();
            frame = ScreenCapture.CaptureScreenshotAsTexture();
            SceneObject.DestroyImmediate(root);
            Assert.NotNull(camera);
        });
        Assert.NotNull(frame);
        var written = Texture2D.Decode(File.ReadAllBytes(shotPath), "shot", shotPath);

        Assert.Equal((720, 1280), (frame.Width, frame.Height));
        // With tolerance 0, one differing channel in one pixel fails, so the PNG round trip has to
        // be lossless.
        Assert.Equal(0, PngComparison.DifferingShare(written, frame, 0));
        AssertPixel(frame, -1.0f, 2.5f, ReferenceScene.Green);
        AssertPixel(frame, -1.8f, 3.2f, ReferenceScene.Red);
        // Blue (x 1 to 2) and yellow (x 1.4 to 2.4) both cover x = 1.6. Blue has order -5 against
        // 100 and still wins, because its "UI" layer outranks "Default".
        AssertPixel(frame, 1.6f, 3f, ReferenceScene.Blue);
        AssertPixel(frame, 2.35f, 3f, ReferenceScene.Yellow);
        AssertPixel(frame, -0.3f, 0.1f, ReferenceScene.Blue);
        // This point lies inside the rotated 2 x 2 sprite too, but the mask spans only x -1 to 0,
        // so the background shows.
        AssertPixel(frame, 0.3f, 0.1f, ReferenceScene.Background);
        // The offset (0, 0.25) from the quad's centre, turned back by 45 degrees, is about (0.18,
        // 0.18) locally. That gives texture coordinates (0.68, 0.32), the green cell; the point
        // below the centre gives (0.32, 0.68), the blue one.
        AssertPixel(frame, 0f, -2.75f, ReferenceScene.Green);
        AssertPixel(frame, 0f, -3.25f, ReferenceScene.Blue);

        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", ReferenceFile);
        if (!File.Exists(referencePath))
        {
            File.Copy(shotPath, Path.Combine(Path.GetTempPath(), ReferenceFile), overwrite: true);
            Assert.Fail($"no reference picture; this run's picture is in {Path.GetTempPath()}{ReferenceFile}");
        }
        var reference = Texture2D.Decode(File.ReadAllBytes(referencePath), "reference", referencePath);
        // Of 921,600 pixels at most 1,843 may differ; a picture of another size counts as a share
        // of 1 and fails.
        Assert.InRange(PngComparison.DifferingShare(frame, reference, channelTolerance: 8), 0, 0.002);
    }

    [Fact]
    public void A_camera_draws_its_view_into_a_render_texture_read_back_upright()
    {
        Assert.True(window.Unavailable is null, $"window tests need a display ({window.Unavailable}); run under xvfb-run");
        Texture2D? view = null;
        window.Run(() =>
        {
            var camera = ReferenceScene.Build(out var root);
            var target = new RenderTexture(256, 256);
            camera.TargetTexture = target;
            // Half the view's height: 8 units over 256 pixels.
            camera.OrthographicSize = 4;
            camera.Render();
            view = target.ReadPixels();
            SceneObject.DestroyImmediate(root);
            SceneObject.DestroyImmediate(target);
        });

        Assert.NotNull(view);
        // 32 pixels per unit: the green sprite at (-1, 2.5) and the red one above-left of it.
        Assert.Equal(ReferenceScene.Green, view.GetPixel32(128 - 32, 128 + 80));
        Assert.Equal(ReferenceScene.Red, view.GetPixel32(128 - 58, 128 + 104));
        Assert.Equal(ReferenceScene.Background, view.GetPixel32(2, 2));
    }

    private static void AssertPixel(Texture2D frame, float worldX, float worldY, Color32 expected)
    {
        var (x, y) = ReferenceScene.ToScreen(worldX, worldY);
        Assert.True(frame.GetPixel32(x, y) == expected, $"pixel at world ({worldX}, {worldY}) is {frame.GetPixel32(x, y)}, expected {expected}");
    }
}
