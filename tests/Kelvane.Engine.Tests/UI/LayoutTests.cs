/*
 * Checks where rectangles end up under canvas scaling, anchors, offsets, layout groups and JSON
 * templates. Each test builds its own UiScene, because the screen size differs between cases.
 * Expected positions are written as sums of the edges, paddings and half sizes they come from, so
 * a changed input can be followed through. Some tests run a frame before asserting, while others
 * read the result straight after a change to show that it applies at once.
 */
using System.Numerics;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since scaled positions carry float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is screen width / 720, because the scaler matches width: 1080 / 720 = 1.5. Height
    /// plays no part, so the 1080 x 2160 case gets a canvas 1440 units high.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(1080, 2160, 1.5f)]
    [InlineData(360, 640, 0.5f)]
    public void A_scaled_canvas_keeps_anchored_rectangles_in_place_on_any_screen(int width, int height, float scale)
    {
        using var ui = new UiScene(width, height);
        var topBar = UiScene.Rect("top bar", ui.CanvasRect, Vector2.Zero);
        topBar.AnchorMin = new Vector2(0, 1);
        topBar.AnchorMax = new Vector2(1, 1);
        topBar.Pivot = new Vector2(0.5f, 1);
        // On an axis where the anchors are apart, SizeDelta is added to the anchor span: 720 - 20
        // = 700 wide. On y the anchors coincide, so 100 is the height itself.
        topBar.SizeDelta = new Vector2(-20, 100);
        topBar.AnchoredPosition = new Vector2(0, -10);
        var corner = UiScene.Rect("corner", ui.CanvasRect, new Vector2(50, 50));
        corner.AnchorMin = corner.AnchorMax = Vector2.Zero;
        corner.Pivot = Vector2.Zero;
        corner.AnchoredPosition = new Vector2(5, 5);

        ui.Test.RunFrame();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Near(new Vector3(scale, scale, 1), ui.CanvasRect.LocalScale);
        Near(new Vector2(width, height) / scale, ui.CanvasRect.Size);
        Assert.Equal(700f, topBar.Width, 3);
        var corners = new Vector3[4];
        topBar.GetWorldCorners(corners);
        // Corner 0 is bottom left and corner 2 top right. The bar hangs 10 units below the top
        // edge and is 100 high, so its bottom is 110 units down, times the scale in pixels.
        Near(new Vector3(10 * scale, height - 110 * scale, 0), corners[0]);
        Near(new Vector3(width - 10 * scale, height - 10 * scale, 0), corners[2]);
        corner.GetWorldCorners(corners);
        Near(new Vector3(5 * scale, 5 * scale, 0), corners[0]);
    }

    [Fact]
    public void Matching_height_on_a_wider_screen_and_a_changed_reference_resolution_rescale_at_once()
    {
        using var ui = new UiScene(1080, 1920);
        var stretched = UiScene.Rect("full", ui.CanvasRect, Vector2.Zero);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        ui.Test.RunFrame();
        Assert.Equal(1.5f, ui.Canvas.ScaleFactor, 4);

        // No frame runs before the asserts, so setting the property must itself rescale the canvas
        // and resize the stretched child.
        ui.Scaler.ReferenceResolution = new Vector2(1080, 1920);
        Assert.Equal(1f, ui.CanvasRect.LocalScale.X, 4);
        Near(new Vector2(1080, 1920), stretched.Size);

        ui.Scaler.ReferenceResolution = new Vector2(720, 1280);
        // Matching height gives 1920 / 1280 = 1.5 whatever the width, and the canvas becomes 2160
        // / 1.5 = 1440 units wide.
        ui.Scaler.MatchWidthOrHeight = 1;
        ui.Test.Engine.Platform.ScreenWidth = 2160;
        ui.Test.RunFrame();
        Assert.Equal(1.5f, ui.Canvas.ScaleFactor, 4);
        Near(new Vector2(1440, 1280), stretched.Size);
        Near(Vector2.Zero, stretched.OffsetMin);
    }

    [Fact]
    public void Offsets_size_delta_and_anchored_position_describe_the_same_rectangle()
    {
        using var ui = new UiScene();
        var panel = UiScene.Rect("panel", ui.CanvasRect, Vector2.Zero);
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0.5f);
        // The anchors span 720 x 640. SizeDelta is OffsetMax - OffsetMin = (-40, -60), which
        // leaves 680 x 580. AnchoredPosition, with a centred pivot, is the midpoint of the two
        // offsets: (-10, -10).
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);

        Near(new Vector2(-40, -60), panel.SizeDelta);
        Near(new Vector2(-10, -10), panel.AnchoredPosition);
        Assert.Equal(680f, panel.Width, 3);
        Assert.Equal(580f, panel.Height, 3);
        Near(new Vector2(10, 20), panel.OffsetMin);

        var child = UiScene.Rect("child", panel, new Vector2(10, 10), new Vector2(5, 5));
        // Resizing the parent must leave the child's anchored position alone, since that is
        // measured from its anchor.
        panel.OffsetMax = new Vector2(0, 0);
        Near(new Vector2(5, 5), child.AnchoredPosition);
    }

    [Fact]
    public void Layout_groups_place_active_children_in_rows_columns_and_grids_and_stop_when_disabled()
    {
        using var ui = new UiScene();
        var row = UiScene.Rect("row", ui.CanvasRect, new Vector2(300, 100));
        var a = UiScene.Rect("a", row, new Vector2(50, 40));
        var hidden = UiScene.Rect("hidden", row, new Vector2(50, 40));
        // An inactive child takes neither width nor spacing; otherwise b would start 120 units
        // after a instead of 60.
        hidden.SceneObject.SetActive(false);
        var b = UiScene.Rect("b", row, new Vector2(70, 40));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new RectOffset { Left = 5, Top = 6 };
        layout.ChildAlignment = TextAnchor.UpperLeft;
        ui.Test.RunFrame();

        var corners = new Vector3[4];
        a.GetLocalCorners(corners);
        // The row's local space runs from -150 to 150 and -50 to 50, so the padding puts the first
        // top left corner at (-150 + 5, 50 - 6).
        Near(new Vector3(-145, 44, 0), a.LocalPosition + corners[1]);
        Near(new Vector3(-145 + 60, 44, 0), b.LocalPosition + new Vector3(b.Rect.XMin, b.Rect.YMax, 0));

        layout.ChildAlignment = TextAnchor.MiddleCenter;
        ui.Test.RunFrame();
        // The padding leaves 295 units and the children need 50 + 10 + 70 = 130. Half of the rest
        // goes in front of a, and 25 more reaches its centre: -37.5.
        Assert.Equal(-150f + 5f + (295f - 130f) / 2 + 25f, a.LocalPosition.X, 3);

        layout.Spacing = 20;
        // Applies the new spacing without a frame; the children now need 140 units.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(-150f + 5f + (295f - 140f) / 2 + 25f, a.LocalPosition.X, 3);

        layout.Enabled = false;
        // With the group enabled, the next layout would overwrite this position.
        a.AnchoredPosition = new Vector2(0, 0);
        ui.Test.RunFrame();
        Assert.Equal(0f, a.AnchoredPosition.X, 3);

        var grid = UiScene.Rect("grid", ui.CanvasRect, new Vector2(250, 300)).SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        // The cells start at 1 x 1, and their centres match only if the grid resizes them to
        // CellSize. Two columns need 210 of the 250 units and a third would need 320, so cell2
        // opens a second row 55 units down.
        var cells = Enumerable.Range(0, 3).Select(i => UiScene.Rect($"cell{i}", grid.Transform, Vector2.One)).ToArray();
        ui.Test.RunFrame();
        Near(new Vector3(-125 + 50, 150 - 25, 0), cells[0].LocalPosition);
        Near(new Vector3(-125 + 160, 150 - 25, 0), cells[1].LocalPosition);
        Near(new Vector3(-125 + 50, 150 - 80, 0), cells[2].LocalPosition);
    }

    [Fact]
    public void Content_places_a_rectangle_by_its_rect_key()
    {
        using var ui = new UiScene();
        // No frame runs after this, so the rectangles must be right as soon as the template is
        // instantiated.
        var panel = Kelvane.Engine.Scenes.Templates.InstantiateJson("""
            {"name": "panel", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [-40, 200],
                                       "anchoredPosition": [0, 30]},
             "components": [{"type": "Image", "raycastTarget": false}, {"type": "HorizontalLayoutGroup", "enabled": false,
                             "childAlignment": "MiddleCenter", "spacing": 4}],
             "children": [{"name": "close", "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "sizeDelta": [50, 50],
                                                      "anchoredPosition": [-30, -30]}}]}
            """, "Panel.template.json", ui.CanvasRect)!;

        var rect = Assert.IsType<RectTransform>(panel.Transform);
        Assert.Equal(680f, rect.Width, 3);
        Near(new Vector2(0, 30), rect.AnchoredPosition);
        Assert.False(panel.GetComponent<Image>()!.RaycastTarget);
        var row = panel.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal((TextAnchor.MiddleCenter, 4f, false), (row.ChildAlignment, row.Spacing, row.Enabled));
        var close = (RectTransform)rect.Find("close")!;
        Near(new Vector2(-30, -30), close.AnchoredPosition);
        var corners = new Vector3[4];
        close.GetWorldCorners(corners);
        // The panel's top right corner is at (700, 230). The button's centre lies 30 in from it on
        // both axes and its corner 25 back out: (695, 225).
        Near(new Vector3(720 - 20 - 30 + 25, 30 + 200 - 30 + 25, 0), corners[2]);
    }
}
