/*
 * Checks the order in which quads are drawn, how they are grouped into draw calls, and which
 * renderers and cameras take part. Tests add sprites through DrawingScene, run a frame and inspect
 * the recorded pass, where each quad takes four consecutive vertices in drawing order. Order
 * matters to batching as well: quads are grouped after sorting, so a change of texture or shader
 * between neighbours starts a new batch.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Drawing;

public sealed class SortingAndBatchingTests : IDisposable
{
    private readonly DrawingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Quads_are_drawn_by_layer_then_order_then_depth_then_creation()
    {
        var atlas = DrawingScene.NewTexture("atlas");
        var sprite = DrawingScene.NewSprite(atlas);
        // Each renderer's colour tells it apart in the recorded vertices.
        var made = new (string Name, string Layer, int Order, float Z)[]
        {
            ("ui", "UI", -100, 0), ("effects", "Effects", 0, 0), ("mask", "ItemMask", 3, 0), ("item", "Item", 50, 0),
            ("default-high", "Default", 10, 0), ("default-far", "Default", 0, 5), ("default-near", "Default", 0, -1),
            ("default-later", "Default", 0, -1),
        };
        for (var i = 0; i < made.Length; i++)
            _scene.AddSprite(made[i].Name, sprite, made[i].Layer, made[i].Order, new Vector3(0, 0, made[i].Z)).Color =
                new Color32((byte)i, 0, 0, 255).ToColor();

        var pass = _scene.DrawFrame();

        var drawn = Enumerable.Range(0, pass.QuadCount).Select(q => made[pass.Vertices[q * 4].Color.R].Name);
        // The camera looks from z -10, so z 5 is farther away than z -1 and is drawn first,
        // beneath the nearer sprites.
        Assert.Equal(["default-far", "default-near", "default-later", "default-high", "item", "mask", "effects", "ui"], drawn);
    }

    /// <summary>
    /// A layer can be given with or without the space and reads back under one name. An unknown
    /// name falls back to "Default".
    /// </summary>
    [Theory]
    [InlineData("ItemMask", "Item mask", false)]
    [InlineData("Item mask", "Item mask", false)]
    [InlineData("UI", "UI", false)]
    [InlineData("Nowhere", "Default", true)]
    public void Sorting_layer_names_resolve_with_one_warning_for_unknown_names(string given, string readBack, bool warns)
    {
        var renderer = _scene.AddSprite("s", DrawingScene.NewSprite(DrawingScene.NewTexture("t")));
        renderer.SortingLayerName = given;
        // The second assignment shows that an unknown name is warned about once, not at each use.
        renderer.SortingLayerName = given;

        Assert.Equal(readBack, renderer.SortingLayerName);
        var warnings = _scene.Test.Logs.Texts(LogType.Warning).Count(t => t.Contains($"'{given}'"));
        Assert.Equal(warns ? 1 : 0, warnings);
    }

    [Fact]
    public void Sprites_of_one_atlas_make_one_draw_call()
    {
        var atlas = DrawingScene.NewTexture("atlas", 256);
        for (var i = 0; i < 500; i++)
            _scene.AddSprite($"s{i}", DrawingScene.NewSprite(atlas, i % 8 * 32, i / 8 % 8 * 32), order: i % 3);

        var pass = _scene.DrawFrame();

        Assert.Equal(500, pass.QuadCount);
        Assert.Equal(1, pass.DrawCalls);
    }

    [Fact]
    public void Batches_break_where_texture_shader_or_layer_changes_in_drawing_order()
    {
        var a = DrawingScene.NewSprite(DrawingScene.NewTexture("a"));
        var b = DrawingScene.NewSprite(DrawingScene.NewTexture("b"));
        var clip = new Material(Shader.SpritesClip);
        _scene.AddSprite("a0", a, order: 0);
        _scene.AddSprite("a1", a, order: 1);
        _scene.AddSprite("b2", b, order: 2);
        _scene.AddSprite("a3", a, order: 3).SharedMaterial = clip;
        _scene.AddSprite("a4", a, order: 4).SharedMaterial = clip;
        _scene.AddSprite("a-item", a, "Item");

        var pass = _scene.DrawFrame();

        // Sorted, the quads fall into a0 and a1, then b2 with another texture, then a3 and a4 with
        // the clip shader, then a-item back on the plain shader. Texture "a" occurs in three
        // batches because merging them would change the drawing order.
        Assert.Equal([2, 1, 2, 1], pass.Batches.Select(batch => batch.QuadCount));
        Assert.Equal([ShaderKind.Sprite, ShaderKind.Sprite, ShaderKind.SpriteClip, ShaderKind.Sprite],
            pass.Batches.Select(batch => batch.Shader));
        // One camera drew the frame, so the frame's total equals the batches of this pass.
        Assert.Equal(4, _scene.Graphics.LastFrameDrawCalls);
    }

    [Fact]
    public void Sprites_clipped_to_different_rectangles_share_one_batch()
    {
        var sprite = DrawingScene.NewSprite(DrawingScene.NewTexture("t"));
        var shared = new Material(Shader.SpritesClip);
        for (var i = 0; i < 10; i++)
        {
            var renderer = _scene.AddSprite($"s{i}", sprite, position: new Vector3(i, 0, 0));
            renderer.SharedMaterial = shared;
            var block = new MaterialPropertyBlock();
            // The rectangle differs for each sprite, and for i = 0 it has no width. They can still
            // share a batch because the clip coordinates travel in the vertices, not in the
            // material.
            block.SetVector(ClipShader.MaskClip, new Vector4(-0.1f * i, -0.1f, 0.1f * i, 0.1f));
            renderer.SetPropertyBlock(block);
        }

        var pass = _scene.DrawFrame();

        Assert.Equal(1, pass.DrawCalls);
        // Sprite 1 is 0.32 units wide around its pivot; its rectangle spans -0.1..0.1 on both axes.
        Assert.Equal(-0.3f, pass.Vertices[4].Clip.X, 4);
        Assert.Equal(1.3f, pass.Vertices[6].Clip.Y, 4);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_are_not_drawn()
    {
        var sprite = DrawingScene.NewSprite(DrawingScene.NewTexture("t"));
        var disabled = _scene.AddSprite("disabled", sprite);
        var inactive = _scene.AddSprite("inactive", sprite);
        var destroyed = _scene.AddSprite("destroyed", sprite);
        _scene.AddSprite("kept", sprite);
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        SceneObject.Destroy(destroyed.SceneObject);
        // An extra frame runs before the measured one, so the count does not depend on the
        // destruction taking effect within the first frame.
        _scene.Test.RunFrame();

        Assert.Equal(1, _scene.DrawFrame().QuadCount);

        disabled.Enabled = true;
        inactive.SceneObject.SetActive(true);
        // The re-enabled and reactivated sprites join the kept one; the destroyed one stays gone.
        Assert.Equal(3, _scene.DrawFrame().QuadCount);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_honour_their_culling_mask()
    {
        var sprite = DrawingScene.NewSprite(DrawingScene.NewTexture("t"));
        var onLayer5 = _scene.AddSprite("five", sprite);
        onLayer5.SceneObject.Layer = 5;
        _scene.AddSprite("zero", sprite);
        var front = new SceneObject("Front").AddComponent<Camera>();
        front.Depth = 1;
        // Draws layer 5 alone, so this camera sees one of the two sprites while the main camera
        // draws both.
        front.CullingMask = 1 << 5;
        _scene.Camera.Depth = 0;

        // DrawFrame would return the main camera's pass alone, so the whole recorded frame is read
        // instead.
        _scene.Test.RunFrame();

        var passes = _scene.Recorder.LastFrame;
        Assert.Equal(["Main Camera", "Front"], passes.Select(p => p.Pass.Name));
        Assert.Equal([2, 1], passes.Select(p => p.QuadCount));
    }
}
