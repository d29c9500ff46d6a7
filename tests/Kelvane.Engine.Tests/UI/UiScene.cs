/*
 * Builds the canvas, scaler, raycaster and event system that the UI tests start from, and offers
 * helpers that add rectangles and images to it. The constructor sets the screen size and then
 * creates the objects, which live in the engine owned by Test. Disposing the scene disposes that
 * engine, so a test must not use its objects afterwards.
 */
using System.Numerics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.UI;

/// <summary>A test engine with an overlay canvas (720 x 1280 reference, matching width), its hit tester and an event system.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int screenWidth = 720, int screenHeight = 1280)
    {
        // Property initialisers run before this body, so Test already exists. The size is set
        // before the canvas is created, so its first scale comes from the requested screen.
        Test.Engine.Platform.ScreenWidth = screenWidth;
        Test.Engine.Platform.ScreenHeight = screenHeight;
        var root = SceneObject.CreateWith<RectTransform>("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        Scaler.ReferenceResolution = new Vector2(720, 1280);
        Raycaster = root.AddComponent<GraphicRaycaster>();
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public TestEngine Test { get; } = new();

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public GraphicRaycaster Raycaster { get; }

    public EventSystem EventSystem { get; }

    public InputInjector Inject => InputSystem.For(Test.Engine).Injector;

    /// <summary>
    /// The cast holds because the root object is created with a RectTransform.
    /// </summary>
    public RectTransform CanvasRect => (RectTransform)Canvas.Transform;

    /// <summary>A child rectangle centred on its anchor point with the given size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        var rect = (RectTransform)SceneObject.CreateWith<RectTransform>(name).Transform;
        // Parenting comes first, without keeping the world position, so that size and position are
        // then set relative to the new parent.
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rect;
    }

    public static Image ImageAt(string name, Transform parent, Vector2 size, Vector2? anchoredPosition = null) =>
        Rect(name, parent, size, anchoredPosition).SceneObject.AddComponent<Image>();

    public void Dispose() => Test.Dispose();
}
