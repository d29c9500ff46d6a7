using System.Numerics;
using Kelvane.Engine;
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

    /// <summary>No canvas sorts above this one: not the phone's ad overlays, not the launch failure page.</summary>
    public const int TopmostOrder = int.MaxValue;

    private SceneObject? _panel;
    private Text? _message;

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
        OverlayWidgets.MakeOverlay(SceneObject, TopmostOrder);
        LuaManager.ScriptFailed += Show;
    }

    protected override void OnDestroy() => LuaManager.ScriptFailed -= Show;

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
        _panel = OverlayWidgets.Box("Panel", Transform, Vector2.Zero, Vector2.One, new Color(0.08f, 0.05f, 0.07f, 0.96f));
        var title = OverlayWidgets.Label(_panel, "Title", new Vector2(0.05f, 0.9f), new Vector2(0.95f, 0.97f), 34,
            "Script error");
        title.Color = new Color(1f, 0.45f, 0.4f);
        _message = OverlayWidgets.Label(_panel, "Message", new Vector2(0.05f, 0.16f), new Vector2(0.95f, 0.88f), 18, "");
        OverlayWidgets.Button(_panel, "Copy", new Vector2(0.08f, 0.04f), new Vector2(0.46f, 0.11f), "Copy",
            CopyToClipboard);
        OverlayWidgets.Button(_panel, "Close", new Vector2(0.54f, 0.04f), new Vector2(0.92f, 0.11f), "Close", Close);
    }
}
