using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane;

/// <summary>
/// Shows a script error on screen instead of letting the app go on blindly: where it happened and the traceback,
/// with a button that copies the text and one that closes the screen. It sits above everything and survives scene
/// loads; a later error replaces the text.
/// </summary>
public sealed class ScriptErrorScreen : Behaviour
{
    public const string ObjectName = "[ScriptErrorScreen]";

    private const int TopmostOrder = 32000;

    private readonly Action<string, string> _onFailed;
    private SceneObject? _panel;
    private Text? _message;

    // Only errors of this screen's own engine are shown (tests run several engines, each on its thread).
    public ScriptErrorScreen() => _onFailed = (where, message) =>
    {
        if (GameEngine.CurrentOrNull == Engine) Show(where, message);
    };

    /// <summary>The text on show, or null while the screen is closed.</summary>
    public string? Shown { get; private set; }

    public static ScriptErrorScreen Install()
    {
        var holder = SceneObject.CreateWith<RectTransform>(ObjectName);
        SceneObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<ScriptErrorScreen>();
    }

    protected override void Awake()
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = TopmostOrder;
        SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        SceneObject.AddComponent<GraphicRaycaster>();
        LuaManager.ScriptFailed += _onFailed;
    }

    protected override void OnDestroy() => LuaManager.ScriptFailed -= _onFailed;

    public void Show(string where, string message)
    {
        Shown = where + "\n\n" + message;
        EnsurePanel();
        _message!.Value = Shown;
        _panel!.SetActive(true);
    }

    public void Close()
    {
        Shown = null;
        _panel?.SetActive(false);
    }

    public void CopyToClipboard()
    {
        if (Shown is not null) Engine.Platform.SetClipboardText(Shown);
    }

    private void EnsurePanel()
    {
        if (IsAlive(_panel)) return;
        _panel = Box("Panel", Transform, Vector2.Zero, Vector2.One, new Color(0.08f, 0.05f, 0.07f, 0.96f));
        var title = Label(_panel, "Title", new Vector2(0.05f, 0.9f), new Vector2(0.95f, 0.97f), 34, "Script error");
        title.Color = new Color(1f, 0.45f, 0.4f);
        _message = Label(_panel, "Message", new Vector2(0.05f, 0.16f), new Vector2(0.95f, 0.88f), 18, "");
        Button(_panel, "Copy", new Vector2(0.08f, 0.04f), new Vector2(0.46f, 0.11f), "Copy", CopyToClipboard);
        Button(_panel, "Close", new Vector2(0.54f, 0.04f), new Vector2(0.92f, 0.11f), "Close", Close);
    }

    private static SceneObject Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var box = SceneObject.CreateWith<RectTransform>(name);
        box.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)box.Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        box.AddComponent<Image>().Color = color;
        return box;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, int size, string value)
    {
        var label = SceneObject.CreateWith<RectTransform>(name);
        label.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = (RectTransform)label.Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    private static void Button(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, string caption,
        Action onClick)
    {
        var box = Box(name, parent.Transform, anchorMin, anchorMax, new Color(0.25f, 0.27f, 0.35f));
        box.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(box, "Text", Vector2.Zero, Vector2.One, 26, caption).Alignment = TextAnchor.MiddleCenter;
    }
}
