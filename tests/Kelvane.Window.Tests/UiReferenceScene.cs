/*
 * Builds a fixed UI picture whose sizes and colours the screenshot and click tests rely on as
 * numbers. Build creates the canvas first, then hangs the event system, camera, panel and controls
 * below it, so destroying the returned root clears the lot. Rect places an empty rectangle under a
 * parent and Image adds a coloured graphic to one. At the 720 x 1280 reference size one canvas
 * unit is one screen pixel, so moving or recolouring something here also means changing the pixel
 * checks, pointer positions and reference picture.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane.Window.Tests;

/// <summary>
/// The UI window test's scene: a camera clearing to a dark background and an overlay canvas at the 720 x 1280 reference resolution with a panel, a title in
/// Latin and Chinese with an outline, a loading bar (slider) at 60 % with its percentage text, and a button.
/// </summary>
internal static class UiReferenceScene
{
    public static readonly Color32 Background = new(16, 16, 24, 255);
    public static readonly Color32 Panel = new(30, 60, 110, 255);
    public static readonly Color32 Fill = new(250, 190, 40, 255);
    public static readonly Color32 Track = new(70, 70, 80, 255);
    public static readonly Color32 ButtonColor = new(60, 170, 90, 255);

    /// <summary>Builds the scene under one canvas (destroy its object to clear it).</summary>
    public static (SceneObject Root, Slider Slider, Button Button) Build()
    {
        var root = SceneObject.CreateWith<RectTransform>("UI canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").Transform.SetParent(root.Transform);
        // Child 0 is the EventSystem object only because nothing else has been parented to the
        // canvas yet; adding another child before this line would put the component on the wrong
        // object.
        root.Transform.GetChild(0).SceneObject.AddComponent<EventSystem>();
        var canvas = root.Transform;
        var cameraObject = new SceneObject("UI test camera");
        cameraObject.Transform.SetParent(canvas);
        cameraObject.AddComponent<Camera>().BackgroundColor = Background.ToColor();

        var panel = Image("panel", canvas, new Vector2(640, 900), Vector2.Zero, Panel);

        var title = Rect("title", panel.Transform, new Vector2(600, 200), new Vector2(0, 300)).SceneObject.AddComponent<Text>();
        title.Value = "Kelvane 加载中\n你好，世界";
        title.FontSize = 56;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.White;
        var outline = title.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 1);
        outline.EffectDistance = new Vector2(2, -2);

        var bar = Image("loading bar", panel.Transform, new Vector2(560, 40), new Vector2(0, 0), Track);
        var fillArea = Rect("fill area", bar.Transform, Vector2.Zero, Vector2.Zero);
        // Anchors at opposite corners with a zero size delta make the area exactly as large as the
        // bar, so slider values map onto its full 560 units.
        fillArea.AnchorMin = Vector2.Zero;
        fillArea.AnchorMax = Vector2.One;
        var fill = Image("fill", fillArea, Vector2.Zero, Vector2.Zero, Fill);
        var handle = Image("handle", fillArea, new Vector2(30, 30), Vector2.Zero, new Color32(255, 255, 255, 255));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        var percent = Rect("Text", panel.Transform, new Vector2(300, 60), new Vector2(0, -70)).SceneObject.AddComponent<Text>();
        percent.FontSize = 40;
        percent.Alignment = TextAnchor.MiddleCenter;
        percent.Color = new Color(1, 1, 1, 1);
        // Subscribed before the value is set, so that the assignment below writes the first text,
        // "60 %". The cast cuts decimals off: 0.964 reads "96 %".
        slider.OnValueChanged.AddListener(v => percent.Value = $"{(int)(v * 100)} %");
        // 60 % of 560 units puts the fill's end 336 units from the bar's left edge, at screen x =
        // 416.
        slider.Value = 0.6f;

        var buttonImage = Image("button", panel.Transform, new Vector2(300, 120), new Vector2(0, -300), ButtonColor);
        var button = buttonImage.SceneObject.AddComponent<Button>();
        var label = Rect("label", buttonImage.Transform, new Vector2(300, 120), Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Value = "开始 Start";
        label.FontSize = 44;
        label.Alignment = TextAnchor.MiddleCenter;
        // Keeps the label, which covers the whole button, from taking the pointer's hit in place
        // of the button's own image.
        label.RaycastTarget = false;
        return (root, slider, button);
    }

    /// <summary>
    /// The position is measured from the parent's centre with y upwards, as long as the anchors are
    /// left alone. Parenting without keeping the world position lets the size and position set
    /// afterwards count in the parent's space.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rect = (RectTransform)SceneObject.CreateWith<RectTransform>(name).Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Shares its name with the component type; as a return type or type argument the name still
    /// means the type.
    /// </summary>
    private static Image Image(string name, Transform parent, Vector2 size, Vector2 position, Color32 color)
    {
        var image = Rect(name, parent, size, position).SceneObject.AddComponent<Image>();
        image.Color = color.ToColor();
        return image;
    }
}
