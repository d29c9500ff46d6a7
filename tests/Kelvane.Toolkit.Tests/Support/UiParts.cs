using System.Numerics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Tests.Support;

/// <summary>UI pieces for tests: an overlay canvas at the screen's size with its hit tester and an event system.</summary>
internal static class UiParts
{
    public static Canvas OverlayCanvas()
    {
        var root = SceneObject.CreateWith<RectTransform>("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>A child rectangle centred on its anchor point with the given size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        var rect = (RectTransform)SceneObject.CreateWith<RectTransform>(name).Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rect;
    }

    public static Image ImageAt(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null) =>
        Rect(name, parent, size, anchoredPosition).SceneObject.AddComponent<Image>();
}
