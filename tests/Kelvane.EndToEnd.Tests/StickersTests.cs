/*
 * Plays the stickers app from download to a placed sticker. The test waits for the background
 * install, opens the app through the loading scene, then taps and drags with injected input,
 * checking printed lines, positions and UI text after each step. Taps aim at UI elements without a
 * camera, while drags aim at scene objects through the main camera. The steps build on each other:
 * a sticker must be on the table before it can be dragged, and back there before the second drag.
 * Open, UiObject, ScreenOf and Tap also serve the window test.
 */
using System.Numerics;
using Kelvane.App;
using Kelvane.Content;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using SQLiteExtension;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The "stickers" sub app fetched from the real content server, opened through the loading page and played with injected touches.</summary>
[Collection(LaunchCollection.Name)]
public sealed class StickersTests(ShippedContent content) : IDisposable
{
    private const string Scene = "Stickers";
    private readonly TempDirectory _data = new();

    [Fact]
    public void A_downloaded_stickers_app_opens_and_a_sticker_dragged_onto_its_place_stays_there()
    {
        using var server = new ContentServerRun(content.ServerRoot);
        using var launch = new ProgramLaunch(content, _data.Path, server.Address);
        launch.RunUntilMain();
        Assert.True(launch.RunUntilPrinted("mainapp: MainPage started"));
        // The main page fetches every app not installed yet in the background, as it does for a user.
        var updater = AppUpdateAndDownloader.Instance;
        // Bounded by real time, because the download runs over sockets while the engine runs on a
        // manual clock.
        Assert.True(launch.Test.RunUntilReal(() => updater.IsAppIsInstalled("stickers"), ProgramLaunch.RealTimeout));
        Open(launch);
        var input = InputSystem.For(launch.Test.Engine).Injector;

        Tap(launch, input, ScreenOf(UiObject("Stickers/Tray/Pages/Page0/Thumb_sun")));
        Assert.True(launch.RunUntilPrinted("stickers: on the table sun"));

        // A sticker dropped away from its place flies back to the table.
        var sun = SceneObject.Find("Sticker_sun")!.Transform;
        // Vector3 is a struct, so this keeps the resting point while the sticker moves; both drags
        // start from it.
        var table = sun.Position;
        // Another sticker's slot counts as a wrong place too, so the sun has to be sent back from
        // it.
        Drag(launch, input, WorldToScreen(table), WorldToScreen(SceneObject.Find("Slot_flower")!.Transform.Position));
        Assert.True(launch.RunUntilPrinted("stickers: sent back sun"));
        // The line is printed before the flight back is over. The next drag presses at the table
        // position, so the sticker has to be within 0.01 of it first.
        Assert.True(launch.Test.RunUntil(() => Vector3.Distance(sun.Position, table) < 0.01f, 2));

        var slot = SceneObject.Find("Slot_sun")!.Transform.Position;
        Drag(launch, input, WorldToScreen(table), WorldToScreen(slot));
        Assert.True(launch.RunUntilPrinted("stickers: placed sun"));
        // The match in X and Y is exact, with no tolerance, so the sticker must snap to the slot;
        // Z is left out of the comparison.
        Assert.Equal(new Vector2(slot.X, slot.Y), new Vector2(sun.Position.X, sun.Position.Y));
        Assert.Equal("Placed: 1 of 4", UiObject("Stickers/Placed").GetComponent<Text>()!.Value);
        Assert.NotNull(UiObject("Stickers/Photo").GetComponent<Image>()!.Sprite?.Texture);

        var help = UiObject("Stickers/HelpPanel");
        Assert.False(help.ActiveSelf);
        Tap(launch, input, ScreenOf(UiObject("Stickers/HelpButton")));
        launch.Test.RunSeconds(0.5);
        Assert.True(help.ActiveSelf);
        Assert.StartsWith("Drag the stickers", UiObject("Stickers/HelpPanel/HelpText").GetComponent<Text>()!.Value, StringComparison.Ordinal);
        Assert.DoesNotContain(launch.Logs.Entries, e => e.Type == Kelvane.Engine.Logging.LogType.Exception);
    }

    /// <summary>
    /// The app must be installed already. Scene and reset flag are stored before the loading scene
    /// is loaded, since that scene takes its target from the store. RunUntilPrinted searches the
    /// whole log, so the wait is meaningful only for the first opening in a launch.
    /// </summary>
    internal static void Open(ProgramLaunch launch)
    {
        var store = SQLite.Instance;
        store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.NextSceneKey, Scene);
        store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.ResetLuaKey, false);
        launch.Test.Engine.Scenes.LoadScene(AppScenes.Loading);
        Assert.True(launch.RunUntilPrinted("stickers: started"),
            "the stickers app never started:\n" + string.Join('\n', launch.Logs.Entries.Select(e => e.Text)));
        // The loading page fades out over the app before touches reach it.
        Assert.True(launch.Test.RunUntil(() => SceneObject.Find("[MainAppLoading]") is null, 5));
    }

    /// <summary>
    /// Splits at the first slash: "Stickers/Tray/Pages" finds the object "Stickers", then
    /// "Tray/Pages" below it. A path without a slash throws, as IndexOf gives -1.
    /// </summary>
    internal static SceneObject UiObject(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        return SceneObject.Find(path[..slash])!.Transform.Find(path[(slash + 1)..])!.SceneObject;
    }

    internal static Vector2 ScreenOf(SceneObject ui) => RectTransformUtility.WorldToScreenPoint(null, ui.Transform.Position);

    /// <summary>
    /// Drops the Z of the projected point, as the pointer needs only X and Y.
    /// </summary>
    private static Vector2 WorldToScreen(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// The pointer arrives one frame before the click, so the press does not coincide with the
    /// move; the three frames after it let the app respond.
    /// </summary>
    internal static void Tap(ProgramLaunch launch, InputInjector input, Vector2 at)
    {
        input.MovePointer(at);
        launch.Test.RunFrame();
        input.Click(0, at);
        launch.Test.RunFrames(3);
    }

    /// <summary>Press, a held frame, ten moving frames, a few still frames so the soft follow arrives, release.</summary>
    private static void Drag(ProgramLaunch launch, InputInjector input, Vector2 from, Vector2 to)
    {
        input.MovePointer(from);
        input.PressButton(0);
        launch.Test.RunFrames(2);
        for (var i = 1; i <= 10; i++)
        {
            // Float division gives steps of a tenth: i = 1 is 0.1 of the way and i = 10 exactly
            // the target. Integer division would stay at the start until the last step.
            input.MovePointer(Vector2.Lerp(from, to, i / 10f));
            launch.Test.RunFrame();
        }
        launch.Test.RunFrames(90);
        input.ReleaseButton(0);
        launch.Test.RunFrames(2);
    }

    public void Dispose() => _data.Dispose();
}
