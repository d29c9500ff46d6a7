/*
 * Checks the quad that SpriteFrame builds for an atlas frame: vertex positions, texture
 * coordinates, colours, material and sorting. Most tests start from Quad, which sets frames, name
 * and pivot before CreateQuad, then change one property and read the mesh back. Many properties
 * update the mesh as they are set, but a colour waits for UpdateFrame. The last test draws a
 * rotated frame through the SpriteScene and compares pixels, which ties the expected coordinates
 * to what is seen.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Toolkit.Frames;
using Kelvane.Toolkit.Tests.Support;

namespace Kelvane.Toolkit.Tests.Frames;

public sealed class SpriteFrameTests : IDisposable
{
    private readonly SpriteScene _scene = new();
    private readonly Material _first = new(Shader.SpritesDefault);
    private readonly Material _second = new(Shader.SpritesDefault);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Two frames side by side on a 200 x 100 atlas, both 100 x 50 when upright; turned is stored
    /// as 50 x 100. Their materials differ, so a test can tell whether a change of frame also
    /// changed the material.
    /// </summary>
    private TextureFrames Atlas() => new()
    {
        frames =
        [
            new TextureFrame { name = "wide", rect = new Rect(0, 0, 100, 50), frameSize = new Rect(0, 0, 100, 50), material = _first, atlasTextureSize = new Vector2(200, 100) },
            new TextureFrame { name = "turned", rect = new Rect(100, 0, 50, 100), frameSize = new Rect(0, 0, 100, 50), material = _second, atlasTextureSize = new Vector2(200, 100), isRotated = true },
        ],
    };

    private SpriteFrame Quad(string frame = "wide")
    {
        var quad = new SceneObject("quad").AddComponent<SpriteFrame>();
        quad.textureFrames = Atlas();
        quad.frameName = frame;
        quad.pivot = new Vector2(0.5f, 0.5f);
        quad.CreateQuad();
        return quad;
    }

    /// <summary>
    /// Vertices run bottom left, top left, top right, bottom right. The 100 x 50 pixels make 1 x
    /// 0.5 units, so a centred pivot gives ±0.5 and ±0.25. Frame rectangles count y from the top
    /// while v counts from the bottom, so 50 of 100 pixels at the top become v from 0.5 to 1.
    /// </summary>
    [Fact]
    public void A_frame_without_trim_is_centred_on_its_pivot_one_unit_per_hundred_pixels()
    {
        var quad = Quad();

        Assert.Equal([new(-0.5f, -0.25f, 0), new(-0.5f, 0.25f, 0), new(0.5f, 0.25f, 0), new(0.5f, -0.25f, 0)], quad.mesh!.Vertices);
        Assert.Equal([new(0, 0.5f), new(0, 1), new(0.5f, 1), new(0.5f, 0.5f)], quad.mesh.Uv);
        Assert.Same(_first, quad.material);
        Assert.Equal(ShadowCastingMode.Off, quad.meshRenderer.ShadowCastingMode);
    }

    /// <summary>
    /// The corner positions match the unrotated frame because the upright size is the same. In the
    /// atlas the frame covers u from 100/200 to 150/200 and the full height.
    /// </summary>
    [Fact]
    public void A_rotated_frame_turns_its_corners_and_keeps_the_running_material()
    {
        var quad = Quad();
        quad.frameName = "turned";

        Assert.Equal(new Vector3(-0.5f, -0.25f, 0), quad.mesh!.Vertices[0]);
        // Vertex 0 takes the atlas rectangle's bottom-right corner, then each vertex the next corner.
        Assert.Equal([new(0.75f, 0), new(0.5f, 0), new(0.5f, 1), new(0.75f, 1)], quad.mesh.Uv);
        // The new frame names _second, yet the quad keeps the material it was created with.
        Assert.Same(_first, quad.material);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trimmed_frame_sits_where_it_was_in_the_untrimmed_picture_turned_or_not(bool rotated)
    {
        // 80 x 40 cut from a 100 x 50 picture, 5 pixels from its left and 7 from its top.
        var quad = Quad();
        // For the rotated case the atlas rectangle is 40 x 80 but frameSize stays upright, so both
        // cases must give the same corners.
        quad.frame = new TextureFrame
        {
            name = "trimmed", rect = rotated ? new Rect(0, 0, 40, 80) : new Rect(0, 0, 80, 40), isRotated = rotated,
            frameSize = new Rect(-5, -7, 100, 50), atlasTextureSize = new Vector2(200, 100),
        };

        // From the centred picture's left edge, -0.5 + 0.05 = -0.45. Below the frame 50 - 40 - 7 =
        // 3 pixels were cut, so the bottom is -0.25 + 0.03 = -0.22. Adding 0.8 x 0.4 units gives
        // the opposite corner, (0.35, 0.18).
        Assert.Equal(new Vector3(-0.45f, -0.22f, 0), quad.mesh!.Vertices[0], new Vector3Tolerance(1e-5f));
        Assert.Equal(new Vector3(0.35f, 0.18f, 0), quad.mesh.Vertices[2], new Vector3Tolerance(1e-5f));
    }

    /// <summary>
    /// The name is kept as assigned even though no frame matches it, and the old corners stay in
    /// the mesh.
    /// </summary>
    [Fact]
    public void An_unknown_name_shows_no_frame_and_leaves_the_quad()
    {
        var quad = Quad();
        var before = quad.mesh!.Vertices;
        quad.frameName = "missing";

        Assert.Null(quad.frame);
        Assert.Equal(before, quad.mesh.Vertices);
        Assert.Equal("missing", quad.frameName);
    }

    /// <summary>
    /// The expected factors are 3, 3 and 2: for brightness 1, 0.2 x 3 = 0.6 and alpha 0.3 x 3 =
    /// 0.9; for 0.5, 0.4 and 0.6. Going from 1 to 2 changes nothing further.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f, 0.9f)]
    [InlineData(2f, 0.6f, 0.9f)]
    [InlineData(0.5f, 0.4f, 0.6f)]
    public void Brightness_multiplies_every_channel_alpha_included(float brightness, float rgb, float alpha)
    {
        var quad = Quad();
        quad.color = new Color(0.2f, 0.2f, 0.2f, 0.3f);
        // Puts the colour into the mesh first; the brightness set after it needs no such call.
        quad.UpdateFrame();
        quad.brightness = brightness;

        var c = quad.mesh!.Colors[3];
        Assert.Equal((rgb, rgb, rgb, alpha), (c.R, c.G, c.B, c.A), new ColorTupleTolerance());
    }

    /// <summary>
    /// Until UpdateFrame runs, the mesh keeps its white. Then the channels are multiplied by alpha,
    /// 1 x 0.5 and 0.5 x 0.5, while alpha itself stays 0.5.
    /// </summary>
    [Fact]
    public void A_colour_waits_for_the_next_update_and_premultiplies_when_asked()
    {
        var quad = Quad();
        quad.preMultiplyAlpha = true;
        quad.color = new Color(1, 0.5f, 0, 0.5f);
        Assert.Equal(Color.White, quad.mesh!.Colors[0]);

        quad.UpdateFrame();
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), quad.mesh.Colors[0]);
    }

    [Fact]
    public void Pivot_uv_offset_and_sorting_update_the_quad()
    {
        var quad = Quad();
        quad.pivot = Vector2.Zero;
        quad.uvOffset = new Vector2(10, 0);
        quad.sortingLayerName = "Effects";
        quad.sortingOrder = 4;

        // A pivot of zero puts the bottom left corner at the origin, so the top right one is at
        // the full size, (1, 0.5).
        Assert.Equal(new Vector3(1, 0.5f, 0), quad.mesh!.Vertices[2]);
        // A positive offset lowers u: 10 takes it from 0 to -0.1, which is 10/100 and not 10 over
        // the atlas width of 200.
        Assert.Equal(-0.1f, quad.mesh.Uv[0].X, 5);
        Assert.Equal(("Effects", 4), (quad.meshRenderer.SortingLayerName, quad.meshRenderer.SortingOrder));
    }

    [Fact]
    public void A_quad_whose_mesh_is_gone_is_made_again_on_enable()
    {
        var quad = Quad();
        // Destroys the mesh behind the component's back. Enabled has to go false and then true,
        // since it is the change to enabled that rebuilds the quad, with its frame still chosen.
        SceneObject.DestroyImmediate(quad.mesh!);
        quad.Enabled = false;
        quad.Enabled = true;

        Assert.True(quad.isCreatedMesh);
        Assert.Equal("wide", quad.frame!.name);
    }

    [Fact]
    public void A_frame_stored_turned_in_the_atlas_draws_upright()
    {
        // A 2 x 1 picture (red left, green right) stored turned a quarter counter-clockwise at the atlas's top left.
        var atlas = new Texture2D(4, 4) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[16];
        // Pixel rows count from the bottom, so index 3 * 4 is the top left pixel, green, and 2 * 4
        // the one below it, red. The frame rectangle counts from the top and covers these two.
        pixels[3 * 4] = new Color32(0, 255, 0, 255);
        pixels[2 * 4] = new Color32(255, 0, 0, 255);
        atlas.SetPixels32(pixels);
        atlas.Apply();
        var quad = new SceneObject("quad").AddComponent<SpriteFrame>();
        quad.Transform.LocalScale = new Vector3(50, 50, 1);
        // Set on the quad directly because the frame below carries no material.
        quad.material = new Material(Shader.SpritesDefault) { MainTexture = atlas };
        quad.textureFrames = new TextureFrames
        {
            frames = [new TextureFrame { name = "f", rect = new Rect(0, 0, 1, 2), frameSize = new Rect(0, 0, 2, 1), atlasTextureSize = new Vector2(4, 4), isRotated = true }],
        };
        quad.pivot = new Vector2(0.5f, 0.5f);
        quad.frameName = "f";
        quad.CreateQuad();

        var picture = _scene.RenderPicture();

        // The quad is 1 x 0.5 units: pixels 16..47 across, 24..39 up.
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel32(20, 32));
        Assert.Equal(new Color32(0, 255, 0, 255), picture.GetPixel32(44, 32));
    }
}

/// <summary>
/// Compares colours channel by channel to within 1e-4, because products such as 0.2 x 3 need not
/// equal the float literal exactly.
/// </summary>
internal sealed class ColorTupleTolerance : IEqualityComparer<(float, float, float, float)>
{
    public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
        Math.Abs(a.Item1 - b.Item1) < 1e-4 && Math.Abs(a.Item2 - b.Item2) < 1e-4 && Math.Abs(a.Item3 - b.Item3) < 1e-4
        && Math.Abs(a.Item4 - b.Item4) < 1e-4;

    /// <summary>
    /// Values that count as equal must share a hash code, and nearly equal floats would hash
    /// differently, so a constant is returned.
    /// </summary>
    public int GetHashCode((float, float, float, float) v) => 0;
}
