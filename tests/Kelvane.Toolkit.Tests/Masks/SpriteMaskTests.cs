/*
 * Checks two ways of clipping sprites to a rectangle: SpriteMask writes the clip values into
 * materials, while SpriteMask2 writes them into each renderer's property block. Both do this when
 * a frame runs, so a test sets up its masks, runs a frame and only then reads values or renders a
 * picture. Picture tests look at pixels on either side of an edge, and the others read the clip
 * values directly.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Toolkit.Masks;
using Kelvane.Toolkit.Tests.Support;

namespace Kelvane.Toolkit.Tests.Masks;

public sealed class SpriteMaskTests : IDisposable
{
    private static readonly Color32 s_white = new(255, 255, 255, 255);
    /// <summary>
    /// What the picture shows wherever nothing is drawn or the mask cuts the sprite away.
    /// </summary>
    private static readonly Color32 s_black = new(0, 0, 0, 255);
    private readonly SpriteScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The mask object sits at the origin, so size is also its world rectangle until a test moves
    /// it.
    /// </summary>
    private SpriteMask Mask(Rect size, params Material[] materials)
    {
        var mask = new SceneObject("mask").AddComponent<SpriteMask>();
        mask.maskSize = size;
        mask.maskMaterials = [.. materials];
        return mask;
    }

    private SpriteMask2 Mask2(Rect size, params Renderer[] renderers)
    {
        var mask = new SceneObject("mask2").AddComponent<SpriteMask2>();
        mask.maskSize = size;
        mask.maskRenderer = [.. renderers];
        return mask;
    }

    /// <summary>
    /// Columns 32 and 39 are the first and last inside the mask, 31 and 40 their neighbours
    /// outside. With None the mask has no effect, so 20 and 40 stay white wherever the sprite
    /// covers them.
    /// </summary>
    [Theory]
    [InlineData(SpriteMask.MaskType.MaskedCanRotate, 32, true)]
    [InlineData(SpriteMask.MaskType.MaskedCanRotate, 31, false)]
    [InlineData(SpriteMask.MaskType.MaskedCanRotate, 39, true)]
    [InlineData(SpriteMask.MaskType.MaskedCanRotate, 40, false)]
    [InlineData(SpriteMask.MaskType.MaskCanRotate, 40, false)]
    [InlineData(SpriteMask.MaskType.None, 40, true)]
    [InlineData(SpriteMask.MaskType.None, 20, true)]
    public void A_world_mask_keeps_exactly_the_pixels_inside_its_rectangle(SpriteMask.MaskType type, int x, bool white)
    {
        // 32 pixels per unit: the unit sprite covers pixels 16..47; the mask x 0..0.25, y 0..0.5 covers 32..39, 32..47.
        var material = new Material(Shader.SpritesClip);
        _scene.AddSprite("s", Vector3.Zero).SharedMaterial = material;
        Mask(new Rect(0, 0, 0.25f, 0.5f), material).maskType = type;
        _scene.Test.RunFrame();

        var picture = _scene.RenderPicture();

        Assert.Equal(white ? s_white : s_black, picture.GetPixel32(x, 40));
        // Column 35 is inside the mask but row 31 is one below it, which proves the clip in y as
        // well.
        Assert.Equal(type == SpriteMask.MaskType.None ? s_white : s_black, picture.GetPixel32(35, 31));
    }

    [Fact]
    public void A_rotated_renderer_under_a_per_renderer_mask_clips_to_the_unrotated_rectangle()
    {
        var renderer = _scene.AddSprite("s", Vector3.Zero);
        renderer.SharedMaterial = new Material(Shader.SpritesClip);
        // Doubled in size so that the turned sprite still covers the whole mask, corners included;
        // the edges seen are then the mask's own.
        renderer.Transform.LocalScale = new Vector3(2, 2, 1);
        renderer.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Mask2(new Rect(-0.5f, -0.5f, 1, 1), renderer);
        _scene.Test.RunFrame();

        var picture = _scene.RenderPicture();

        // The mask covers world -0.5..0.5, pixels 16..47, though the turned sprite reaches further.
        Assert.Equal(s_white, picture.GetPixel32(16, 16));
        Assert.Equal(s_white, picture.GetPixel32(47, 47));
        // One pixel left of the mask, and on the next line one pixel above it.
        Assert.Equal(s_black, picture.GetPixel32(15, 32));
        Assert.Equal(s_black, picture.GetPixel32(32, 48));
        // The shader receives the opposite of the renderer's 30 degrees, which undoes the turn.
        Assert.Equal(-30, renderer.GetPropertyBlockFloat(ClipShader.Rotation), 3);
    }

    [Fact]
    public void Two_renderers_sharing_a_material_get_their_own_rectangles()
    {
        var shared = new Material(Shader.SpritesClip);
        var left = _scene.AddSprite("left", new Vector3(-1, 0, 0));
        var right = _scene.AddSprite("right", new Vector3(1, 0, 0));
        left.SharedMaterial = right.SharedMaterial = shared;
        Mask2(new Rect(0, 0, 1, 1), left, right);
        _scene.Test.RunFrame();

        // The clip holds the minimum x and y, then the maximum x and y, relative to the renderer.
        // The mask spans world x 0..1: seen from -1 that is 1..2, seen from 1 it is -1..0.
        Assert.Equal(new Vector4(1, 0, 2, 1), left.GetPropertyBlockVector(ClipShader.MaskClip));
        Assert.Equal(new Vector4(-1, 0, 0, 1), right.GetPropertyBlockVector(ClipShader.MaskClip));
    }

    [Fact]
    public void A_zero_width_is_kept_at_the_smallest_width_and_missing_or_destroyed_materials_are_skipped()
    {
        var gone = new Material(Shader.SpritesClip);
        var live = new Material(Shader.SpritesClip);
        var mask = Mask(new Rect(0, 0, 0, 1), gone, live);
        // Destroyed before the first frame, so the mask meets a dead entry ahead of the live one
        // and must go on past it.
        SceneObject.DestroyImmediate(gone);
        var idle = Mask(new Rect(0, 0, 0, 1));
        idle.maskMaterials = null;
        // The second frame repeats the update over the destroyed and the missing materials.
        _scene.Test.RunFrames(2);

        Assert.Equal(0.0001f, mask.maskSize.Width);
        Assert.False(gone.HasProperty(ClipShader.MaskClip));
        Assert.Equal(new Vector4(0, 0, 0.0001f, 1), live.GetVector(ClipShader.MaskClip));
        // Without a material list the mask does nothing at all, so even its zero width is not
        // raised.
        Assert.Equal(0f, idle.maskSize.Width);
    }

    [Fact]
    public void A_moving_mask_follows_each_frame_only_with_update_always()
    {
        var material = new Material(Shader.SpritesClip);
        var mask = Mask(new Rect(0, 0, 1, 1), material);
        _scene.Test.RunFrame();
        mask.Transform.Position = new Vector3(1, 0, 0);
        _scene.Test.RunFrame();
        // The rectangle 0..1 moved by 1 gives x 1..2. The test leaves updateAlways untouched up to
        // here, so following is the default.
        Assert.Equal(new Vector4(1, 0, 2, 1), material.GetVector(ClipShader.MaskClip));

        mask.updateAlways = false;
        mask.Transform.Position = new Vector3(3, 0, 0);
        _scene.Test.RunFrame();
        // The mask is now at x 3, but the material keeps the values from the last update.
        Assert.Equal(new Vector4(1, 0, 2, 1), material.GetVector(ClipShader.MaskClip));
    }

    [Fact]
    public void Many_masked_sprites_with_different_rectangles_draw_in_one_batch()
    {
        var recorder = new RecordingRenderBackend();
        // Swapped in before the frames run, so that the draw calls can be counted.
        Graphics.For(_scene.Test.Engine).Backend = recorder;
        var material = new Material(Shader.SpritesClip);
        for (var i = 0; i < 50; i++)
        {
            var renderer = _scene.AddSprite("s" + i, new Vector3(i * 0.1f - 2, 0, 0));
            renderer.SharedMaterial = material;
            // Widths run from 0.5 to 0.99, so each renderer has its own clip values. They must
            // travel as per-renderer data, because a material per sprite would break the single
            // draw call.
            Mask2(new Rect(0, 0, 0.5f + i * 0.01f, 1), renderer).Transform.Position = new Vector3(i * 0.1f - 2, 0, 0);
        }
        _scene.Test.RunFrames(2);

        Assert.Equal(1, recorder.LastFrameDrawCalls);
    }
}

/// <summary>
/// Copies a renderer's property block into a new one to read a value, which leaves the renderer as
/// it was.
/// </summary>
internal static class PropertyBlockReads
{
    public static float GetPropertyBlockFloat(this Renderer renderer, string name)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    public static Vector4 GetPropertyBlockVector(this Renderer renderer, string name)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetVector(name);
    }
}
