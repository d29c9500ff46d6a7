/*
 * Checks real pixels by replacing the scene's recorder with the software backend. Pictures are
 * read back either from a screenshot file, requested before the frame that produces it, or from a
 * camera's render texture. CountingBackend wraps the software backend to show how many frames
 * actually reach it when drawing is restricted. DrawingScene.DrawFrame is of no use here, since
 * the recorder no longer receives the passes.
 */
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Drawing;

public sealed class SoftwareRenderTests : IDisposable
{
    private readonly DrawingScene _scene = new();
    private readonly Color32 _red = new(255, 0, 0, 255);

    public SoftwareRenderTests()
    {
        _scene.Graphics.Backend = new SoftwareRenderBackend();
        _scene.Camera.BackgroundColor = Color.Black;
    }

    public void Dispose() => _scene.Dispose();

    private Sprite RedSprite()
    {
        var texture = new Texture2D(16, 16);
        texture.SetPixels32(Enumerable.Repeat(_red, 256).ToArray());
        texture.Apply();
        // 16 pixels at 16 pixels per unit make a sprite exactly one world unit wide.
        return Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16);
    }

    [Fact]
    public void Drawing_only_captured_frames_hands_the_backend_just_those_and_the_shot_is_whole()
    {
        var counting = new CountingBackend(new SoftwareRenderBackend());
        _scene.Graphics.Backend = counting;
        _scene.Graphics.DrawOnlyCapturedFrames = true;
        _scene.AddSprite("s", RedSprite());
        // The process id keeps test processes running side by side from sharing the file.
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-captured-{Environment.ProcessId}.png");

        _scene.Test.RunFrames(3);
        Assert.Equal(0, counting.Frames);
        // The backend saw no frame, yet the quad count is 1: in this mode the draw lists are still
        // built.
        Assert.Equal(1, _scene.Graphics.LastFrameQuads);
        ScreenCapture.CaptureScreenshot(shot);
        _scene.Test.RunFrame();
        // The frames after the capture must not reach the backend, so the count stays at 1.
        _scene.Test.RunFrames(3);

        Assert.Equal(1, counting.Frames);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        Assert.Equal(_red, picture.GetPixel32(picture.Width / 2, picture.Height / 2));
        File.Delete(shot);
    }

    [Fact]
    public void Frames_that_draw_nothing_build_no_draw_lists_and_a_screenshot_still_draws_its_frame()
    {
        var counting = new CountingBackend(new SoftwareRenderBackend());
        _scene.Graphics.Backend = counting;
        // Unlike DrawOnlyCapturedFrames, this also skips building the draw lists, so the quad
        // count below is 0 as well. A requested screenshot overrides it for one frame.
        _scene.Graphics.DrawsFrames = false;
        _scene.AddSprite("s", RedSprite());
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-undrawn-{Environment.ProcessId}.png");

        _scene.Test.RunFrames(3);
        Assert.Equal((0, 0), (counting.Frames, _scene.Graphics.LastFrameQuads));
        ScreenCapture.CaptureScreenshot(shot);
        _scene.Test.RunFrame();
        _scene.Test.RunFrames(2);

        Assert.Equal(1, counting.Frames);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        Assert.Equal(_red, picture.GetPixel32(picture.Width / 2, picture.Height / 2));
        File.Delete(shot);
    }

    /// <summary>
    /// Passes each call on to the inner backend and counts BeginFrame calls, so the pictures stay
    /// real while the frames are counted.
    /// </summary>
    private sealed class CountingBackend(IRenderBackend inner) : IRenderBackend
    {
        public int Frames { get; private set; }

        public bool ProducesPixels => inner.ProducesPixels;

        public void BeginFrame(int width, int height)
        {
            Frames++;
            inner.BeginFrame(width, height);
        }

        public void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches) =>
            inner.DrawPass(pass, vertices, batches);

        public void EndFrame() => inner.EndFrame();

        public byte[]? ReadPixels(RenderTexture? target, out int width, out int height) =>
            inner.ReadPixels(target, out width, out height);
    }

    [Fact]
    public void A_camera_view_reads_back_upright_and_by_rectangle()
    {
        var target = new RenderTexture(64, 32);
        _scene.Camera.TargetTexture = target;
        // A half height of 1 spreads 2 units over the target's 32 rows, giving 16 pixels per unit.
        _scene.Camera.OrthographicSize = 1;
        _scene.AddSprite("s", RedSprite(), position: new Vector3(1, 0.5f, 0)).Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        _scene.Camera.Render();

        var whole = target.ReadPixels();
        var corner = target.ReadPixels(new Rect(40, 16, 24, 16));

        // 16 pixels per unit: the half-unit sprite covers x 40..47 and y 20..27 from the bottom left.
        Assert.NotNull(whole);
        Assert.Equal(_red, whole.GetPixel32(44, 24));
        // Row 8 lies below the sprite. In a picture read upside down the sprite would cover rows 4
        // to 11, and this pixel would be red.
        Assert.Equal(new Color32(0, 0, 0, 255), whole.GetPixel32(44, 8));
        Assert.NotNull(corner);
        Assert.Equal((24, 16), (corner.Width, corner.Height));
        // Pixel (4, 8) of the part is (40 + 4, 16 + 8) = (44, 24) of the whole, the red pixel
        // checked above.
        Assert.Equal(_red, corner.GetPixel32(4, 8));
        // A rectangle wholly outside the 64 x 32 target gives null rather than an empty picture.
        Assert.Null(target.ReadPixels(new Rect(100, 100, 5, 5)));
    }

    [Fact]
    public void The_clip_shader_discards_what_lies_outside_the_world_rectangle()
    {
        var renderer = _scene.AddSprite("s", RedSprite());
        var material = new Material(Shader.SpritesClip);
        material.SetFloat(ClipShader.MaskType, 1);
        // The rectangle ends at x 0, so only the left half of the one-unit sprite may remain.
        material.SetVector(ClipShader.MaskClip, new Vector4(-0.5f, -0.5f, 0, 0.5f));
        renderer.SharedMaterial = material;
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-clip-{Environment.ProcessId}.png");
        ScreenCapture.CaptureScreenshot(shot);
        _scene.Test.RunFrame();

        var frame = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        File.Delete(shot);
        // 128 pixels per unit around the centre (360, 640).
        Assert.Equal(_red, frame.GetPixel32(360 - 20, 640));
        Assert.Equal(new Color32(0, 0, 0, 255), frame.GetPixel32(360 + 20, 640));
    }
}
