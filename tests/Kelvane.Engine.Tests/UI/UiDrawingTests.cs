/*
 * Checks the quads that UI graphics produce, either as recorded from a rendered frame or straight
 * from Populate. The constructor puts a recording backend in place of the renderer, and Overlay
 * runs a frame and returns its overlay pass. Quads take four vertices in draw order, so vertex 4
 * starts the second quad and vertex 8 the third. The mask test also compares what is drawn with
 * what can be hit.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.Tests.UI;

public class UiDrawingTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly RecordingRenderBackend _backend = new();

    public UiDrawingTests() => Graphics.For(_ui.Test.Engine).Backend = _backend;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Runs one frame, so changes made just before the call are in the result. Fails unless the
    /// frame has exactly one overlay pass.
    /// </summary>
    private RecordedPass Overlay()
    {
        _ui.Test.RunFrame();
        return Assert.Single(_backend.LastFrame, p => p.Pass.Name == "overlay");
    }

    [Fact]
    public void Overlay_canvases_draw_in_sorting_order_then_hierarchy_order_with_group_alpha_in_the_vertices()
    {
        var back = UiScene.ImageAt("back", _ui.CanvasRect, new Vector2(100, 100));
        back.Color = new Color(1, 0, 0);
        var front = UiScene.ImageAt("front", _ui.CanvasRect, new Vector2(50, 50));
        front.Color = new Color(0, 1, 0);
        front.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var top = Kelvane.Engine.Objects.SceneObject.CreateWith<RectTransform>("top");
        top.AddComponent<Canvas>().SortingOrder = 10;
        UiScene.ImageAt("bar", top.Transform, new Vector2(720, 20)).Color = new Color(0, 0, 1);
        // Puts the scene's canvas above the other one, so the blue bar is drawn first although it
        // was created last.
        _ui.Canvas.SortingOrder = 20;

        var pass = Overlay();

        Assert.Equal(3, pass.QuadCount);
        // Colours travel in the vertices, so three differently coloured images still share one
        // draw call.
        Assert.Equal(1, pass.DrawCalls);
        Assert.Equal(new Color32(0, 0, 255, 255), pass.Vertices[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), pass.Vertices[4].Color);
        // The group's alpha of 0.5 multiplies into the vertex colour: 0.5 x 255 rounds to 128.
        Assert.Equal(new Color32(0, 255, 0, 128), pass.Vertices[8].Color);
        Assert.Equal(new Vector3(335, 615, 0), pass.Vertices[8].Position);
    }

    [Fact]
    public void Sliced_and_filled_images_make_nine_parts_and_partial_fills()
    {
        var texture = new Kelvane.Engine.Assets.Texture2D(30, 30);
        var sprite = Kelvane.Engine.Assets.Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f));
        var sliced = UiScene.ImageAt("sliced", _ui.CanvasRect, new Vector2(100, 60));
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        sliced.SliceBorder = new Vector4(10, 10, 10, 10);
        var quads = new UIQuads();
        // Fills the list directly, with no frame or backend, in coordinates relative to the
        // image's centre.
        sliced.Populate(quads);
        Assert.Equal(9, quads.Count);
        Assert.Equal(new Vector2(-50, -30), quads.Quads[0].P0);
        // The corner part keeps the border size of 10 units however large the image is, and covers
        // 10 / 30 of the texture.
        Assert.Equal(new Vector2(-40, -20), quads.Quads[0].P2);
        Assert.Equal(new Vector2(10 / 30f, 10 / 30f), quads.Quads[0].Uv2);

        var bar = UiScene.ImageAt("bar", _ui.CanvasRect, new Vector2(100, 20));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        quads.Clear();
        bar.Populate(quads);
        // A quarter of 100 units from the left edge ends at -50 + 25 = -25.
        Assert.Equal(new Vector2(-25, 10), Assert.Single(quads.Quads).P2);

        bar.FillMethod = FillMethod.Radial360;
        bar.FillAmount = 0.5f;
        quads.Clear();
        bar.Populate(quads);
        Assert.Equal(3, quads.Count);
        // The small tolerance admits corners that lie on the centre line.
        Assert.All(quads.Quads, q => Assert.True(q.P1.X <= 0.001f && q.P2.X <= 0.001f, "a clockwise half from the bottom covers the left half"));
    }

    [Fact]
    public void Text_loads_only_the_characters_it_shows_wraps_Chinese_and_draws_outlines_beneath()
    {
        var font = Font.Default;
        Assert.NotNull(font);
        Assert.Same(font, Font.GetBuiltinFont("Arial.ttf"));
        Assert.Null(Font.GetBuiltinFont("Other.ttf"));
        var label = UiScene.Rect("label", _ui.CanvasRect, new Vector2(400, 200)).SceneObject.AddComponent<Text>();
        label.FontSize = 40;
        label.Value = "50 %";
        label.Color = Color.Black;

        var pass = Overlay();
        // The space gets no quad but does count among the four characters loaded. The counts are
        // exact, so other text drawn at size 40 before this point would upset them.
        Assert.Equal(3, pass.QuadCount);
        Assert.Equal(4, font.AtlasFor(40).CodePointCount);
        Assert.Contains("40px", pass.Batches[0].Texture.Name);

        label.Value = "加载中加载中加载中加载中加载中";
        label.Alignment = TextAnchor.MiddleCenter;
        pass = Overlay();
        Assert.Equal(15, pass.QuadCount);
        // The fifteen characters are three distinct ones repeated, so the atlas grows by three.
        Assert.Equal(4 + 3, font.AtlasFor(40).CodePointCount);
        // Each line of text gives at least two heights, the top and bottom of its glyphs, so two
        // lines give four or more.
        var rows = pass.Vertices.Select(v => MathF.Round(v.Position.Y / 10)).Distinct().Count();
        Assert.True(rows >= 4, "fifteen 40-unit characters wrap onto two lines in 400 units");
        // The preferred width ignores wrapping: fifteen characters of about 40 units are near 600.
        Assert.InRange(label.PreferredWidth, 560, 640);

        var outline = label.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(1, 1, 1, 0.5f);
        pass = Overlay();
        // The outline adds four copies of each glyph, so 15 x 5 = 75 quads. The copies come first
        // and the text last, which keeps the text on top.
        Assert.Equal(75, pass.QuadCount);
        Assert.Equal(new Color32(255, 255, 255, 128), pass.Vertices[0].Color);
        Assert.Equal(new Color32(0, 0, 0, 255), pass.Vertices[^1].Color);
    }

    [Fact]
    public void A_rectangle_mask_clips_drawing_and_hits()
    {
        var view = UiScene.ImageAt("view", _ui.CanvasRect, new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask2D>();
        // Covers x 390 to 450, while the mask ends at 410, so 40 of its 60 units are cut off.
        var inside = UiScene.ImageAt("item", view.Transform, new Vector2(60, 60), new Vector2(60, 0));

        var pass = Overlay();
        Assert.Equal(ShaderKind.SpriteClip, pass.Batches[^1].Shader);
        // Clip coordinates run from 0 to 1 across the mask. The item's bottom left corner (390,
        // 610) in a mask starting at (310, 590) gives (0.8, 0.2).
        Assert.Equal(new Vector2(0.8f, 0.2f), pass.Vertices[4].Clip);

        var hits = new List<EventSystems.RaycastResult>();
        // Inside the item at x 445 but outside the mask, so nothing is hit. The point at 405 lies
        // in both.
        _ui.EventSystem.RaycastAll(new EventSystems.PointerEventData(_ui.EventSystem) { Position = new Vector2(360 + 85, 640) }, hits);
        Assert.Empty(hits);
        _ui.EventSystem.RaycastAll(new EventSystems.PointerEventData(_ui.EventSystem) { Position = new Vector2(360 + 45, 640) }, hits);
        Assert.Equal(["item", "view"], hits.Select(h => h.SceneObject!.Name));
        Assert.NotNull(inside);
    }
}
