using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane;

/// <summary>
/// The page a launch that cannot go on ends on: what went wrong and what the user can do about it, on screen above
/// everything but the script error screen, and in the log. The engine's exit code becomes 1, so a headless run
/// stops with it.
/// </summary>
public static class LaunchFailurePage
{
    public const string ObjectName = "[LaunchFailure]";
    public const string Title = "Kelvane cannot start";

    /// <summary>Below the script error screen, above the phone's overlays and every page of the apps.</summary>
    public const int SortingOrder = ScriptErrorScreen.TopmostOrder - 1;

    /// <summary>
    /// Shows <paramref name="reason"/> (what failed, naming the file or folder) and <paramref name="advice"/> (what
    /// to do next). A second failure replaces the first page.
    /// </summary>
    public static SceneObject Show(string reason, string advice)
    {
        var engine = GameEngine.Current;
        engine.Log.Error("Kelvane>> the launch cannot go on: " + reason + " " + advice);
        engine.ExitCode = 1;
        if (SceneObject.Find(ObjectName) is { } earlier) SceneObject.DestroyImmediate(earlier);

        var page = SceneObject.CreateWith<RectTransform>(ObjectName);
        SceneObject.DontDestroyOnLoad(page);
        OverlayWidgets.MakeOverlay(page, SortingOrder);
        var panel = OverlayWidgets.Box("Panel", page.Transform, Vector2.Zero, Vector2.One, new Color(0.07f, 0.08f, 0.12f));
        var title = OverlayWidgets.Label(panel, "Title", new Vector2(0.08f, 0.8f), new Vector2(0.92f, 0.88f), 38, Title);
        title.Color = new Color(1f, 0.7f, 0.35f);
        title.Alignment = TextAnchor.MiddleCenter;
        OverlayWidgets.Label(panel, "Reason", new Vector2(0.08f, 0.52f), new Vector2(0.92f, 0.78f), 24, reason);
        var next = OverlayWidgets.Label(panel, "Advice", new Vector2(0.08f, 0.24f), new Vector2(0.92f, 0.5f), 24, advice);
        next.Color = new Color(0.75f, 0.9f, 1f);
        OverlayWidgets.Button(panel, "Quit", new Vector2(0.3f, 0.08f), new Vector2(0.7f, 0.15f), "Quit", engine.Quit);
        return page;
    }
}
