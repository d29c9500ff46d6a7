using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane;

/// <summary>
/// The few UI parts the host's own full-screen pages are built from (the script error screen, the launch failure
/// page): an overlay canvas at a given order, boxes and labels placed by anchors, buttons with a caption.
/// </summary>
internal static class OverlayWidgets
{
    /// <summary>Makes <paramref name="holder"/> an overlay canvas of the phone's 720 by 1280 layout that takes hits.</summary>
    public static void MakeOverlay(SceneObject holder, int sortingOrder)
    {
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        holder.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        holder.AddComponent<GraphicRaycaster>();
    }

    public static SceneObject Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var box = SceneObject.CreateWith<RectTransform>(name);
        box.Transform.SetParent(parent, worldPositionStays: false);
        Place((RectTransform)box.Transform, anchorMin, anchorMax);
        box.AddComponent<Image>().Color = color;
        return box;
    }

    public static Text Label(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, int size,
        string value)
    {
        var label = SceneObject.CreateWith<RectTransform>(name);
        label.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Place((RectTransform)label.Transform, anchorMin, anchorMax);
        var text = label.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, string caption,
        Action onClick)
    {
        var box = Box(name, parent.Transform, anchorMin, anchorMax, new Color(0.25f, 0.27f, 0.35f));
        var button = box.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(box, "Text", Vector2.Zero, Vector2.One, 26, caption).Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
