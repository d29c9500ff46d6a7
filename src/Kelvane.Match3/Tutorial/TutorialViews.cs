using System.Numerics;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace HoneyDrops.Scripts.Tutorial;

/// <summary>
/// The tutorial's scene objects when the scene gives none: a dimming sheet under the lifted pieces, a hint text
/// box with its two places (bottom and top of the screen) on an overlay canvas, and the hand.
/// </summary>
internal static class TutorialViews
{
    /// <summary>Sorting order of the dimming sheet on the "UI" layer: under the lifted cells (7) and pieces (8).</summary>
    public const int SheetOrder = 2;

    /// <summary>Half the side of the dimming sheet in world units: wider than any board view.</summary>
    private const float SheetHalfSide = 60;

    public static void Build(TutorialManager manager)
    {
        var root = manager.Transform;
        var overlayRoot = new SceneObject("TutorialOverlay");
        overlayRoot.Transform.SetParent(root, worldPositionStays: false);
        var sheet = new SceneObject("Dim");
        sheet.Transform.SetParent(overlayRoot.Transform, worldPositionStays: false);
        var dim = sheet.AddComponent<SpriteRenderer>();
        dim.Sprite = ShapeSprites.Square(manager.Engine);
        dim.Color = new Color(0, 0, 0, 0.6f);
        dim.SortingLayerName = "UI";
        dim.SortingOrder = SheetOrder;
        sheet.Transform.LocalScale = new Vector3(2 * SheetHalfSide, 2 * SheetHalfSide, 1);
        manager.tutorial ??= overlayRoot;

        var canvas = SceneObject.CreateWith<RectTransform>("TutorialCanvas");
        canvas.Transform.SetParent(overlayRoot.Transform, worldPositionStays: false);
        var overlay = canvas.AddComponent<Canvas>();
        overlay.RenderMode = RenderMode.ScreenSpaceOverlay;
        overlay.SortingOrder = 40;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        manager.canvas ??= canvas;

        manager.posTextTipDown ??= Anchor(canvas, "PosTextTipDown", new Vector2(0.06f, 0.04f), new Vector2(0.94f, 0.14f));
        manager.posTextTipUp ??= Anchor(canvas, "PosTextTipUp", new Vector2(0.06f, 0.86f), new Vector2(0.94f, 0.96f));
        if (manager.textTip is null)
        {
            var box = Anchor(canvas, "TextTip", new Vector2(0.06f, 0.04f), new Vector2(0.94f, 0.14f));
            box.SceneObject.AddComponent<Image>().Color = new Color(0.16f, 0.1f, 0.22f, 0.92f);
            var label = SceneObject.CreateWith<RectTransform>("Text");
            label.Transform.SetParent(box, worldPositionStays: false);
            var labelRect = (RectTransform)label.Transform;
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            labelRect.SizeDelta = new Vector2(-32, -16);
            var text = label.AddComponent<Text>();
            text.FontSize = 30;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            manager.textTip = box;
            manager.textTipText ??= text;
        }

        if (manager.hand is null)
        {
            var hand = new SceneObject("TutorialHand");
            hand.Transform.SetParent(root, worldPositionStays: false);
            manager.hand = hand.AddComponent<TutorialHand>();
        }
    }

    private static RectTransform Anchor(SceneObject canvas, string name, Vector2 min, Vector2 max)
    {
        var obj = SceneObject.CreateWith<RectTransform>(name);
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}
