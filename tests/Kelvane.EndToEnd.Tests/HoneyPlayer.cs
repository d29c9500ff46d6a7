using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.Tutorial;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Plays the home app's match-3 game the way a user does: taps on its buttons and swipes on its pieces, injected
/// as pointer input, on the launch's test clock. Moves come from the game's own move finder.
/// </summary>
internal sealed class HoneyPlayer(ProgramLaunch launch)
{
    private InputInjector Input => InputSystem.For(launch.Test.Engine).Injector;

    public LevelManager Manager => LevelManager.THIS ?? throw new InvalidOperationException("no level manager");

    public LevelMapView Map => SceneObject.Find("Honey")!.Transform.Find("Map/Levels")!.SceneObject.GetComponent<LevelMapView>()!;

    /// <summary>From the main page: taps the Honey tile and waits until the map is up and the loading page gone.</summary>
    public void OpenFromMainPage()
    {
        Assert.True(launch.RunUntilPrinted("mainapp: MainPage started"), "the main page never started");
        launch.Test.RunFrames(2);
        Tap(SceneObject.Find("MainPage")!, "Apps/honey");
        Assert.True(launch.RunUntilPrinted("honey: started"), "the game never started:\n" + Log());
        Assert.True(launch.Test.RunUntil(() => SceneObject.Find("[MainAppLoading]") is null, 5), "the loading page stayed");
        Assert.Equal(GameState.Map, Manager.GameStatus);
    }

    /// <summary>Taps level <paramref name="level"/> on the map and Play on its pre-play menu; returns once the level is in play.</summary>
    public void StartLevel(int level)
    {
        TapLevel(level);
        Assert.True(launch.Test.RunUntil(() => MenuOpen("PrePlay"), 5), "no pre-play menu:\n" + Log());
        TapMenu("PrePlay", "Play");
        Assert.True(launch.Test.RunUntil(() => InPlay, 10), "the level never came into play:\n" + Log());
        Assert.False(MenuOpen("PrePlay"));
    }

    public void TapLevel(int level) => Tap(Map.ButtonOf(level)!);

    public bool MenuOpen(string menu) => Menu(menu).ActiveSelf;

    public SceneObject Menu(string menu) => SceneObject.Find("Honey")!.Transform.Find("Menus/" + menu)!.SceneObject;

    /// <summary>The message line at the bottom of the game's screen.</summary>
    public string Toast => SceneObject.Find("Honey")!.Transform.Find("Toast")!.SceneObject.GetComponent<Text>()!.Value;

    public string MenuText(string menu, string path) => Menu(menu).Transform.Find("Panel/" + path)!.SceneObject.GetComponent<Text>()!.Value;

    public void TapMenu(string menu, string button) => Tap(Menu(menu), "Panel/" + button);

    public void Tap(SceneObject root, string path) => Tap(root.Transform.Find(path)!.SceneObject);

    public void Tap(SceneObject ui)
    {
        var at = ScreenCentre((RectTransform)ui.Transform);
        Input.MovePointer(at);
        launch.Test.RunFrame();
        Input.Click(0, at);
        launch.Test.RunFrames(3);
    }

    private bool InPlay => Manager.GameStatus is GameState.Playing or GameState.Tutorial;

    /// <summary>Waits until the board is quiet and open to a move; false when the level left play meanwhile.</summary>
    public bool WaitForTurn(double seconds = 15) =>
        launch.Test.RunUntil(() => !InPlay || (!Manager.findMatchesStarted && !Manager.DragBlocked
                                               && (TutorialShown || !TutorialPending)), seconds)
        && InPlay;

    /// <summary>A tutorial step is on screen, waiting for its move.</summary>
    private static bool TutorialShown => TutorialManager.THIS is { InputLimited: true, tipItem: not null };

    /// <summary>The level's tutorial has a step still to show at the start of play.</summary>
    private bool TutorialPending => Manager.levelData is { selectedTutorial: > 0 } && TutorialManager.THIS is { stepCount: -1 };

    /// <summary>
    /// Swipes the move the tutorial shows, or else the move finder's next move; false when neither has one.
    /// </summary>
    public bool PlayFoundMove()
    {
        if (TutorialShown && TutorialManager.THIS is { tipItem: { } tip } tutorial)
        {
            var at = WorldToScreen(tip.Transform.Position);
            var cell = Manager.squareWidth;
            var direction = new Vector2(tutorial.vDirection.X, tutorial.vDirection.Y);
            if (direction == Vector2.Zero) Swipe(at, at);
            else Swipe(at, WorldToScreen(tip.Transform.Position + new Vector3(direction * cell, 0)));
            return true;
        }
        var board = Manager.field!;
        var ai = AI.THIS!;
        if (ai.FindMove(Manager, board) is not { } move) return false;
        var columns = board.fieldData.maxCols;
        int col = move.MoverCell % columns, row = move.MoverCell / columns;
        var step = move.Kind == MoveKind.Square
            ? new Vector2(move.Direction.X, move.Direction.Y)
            : new Vector2(move.Direction.X, -move.Direction.Y);
        var from = board.squaresArray[move.MoverCell]!.Transform.Position;
        var to = board.GetSquare(col + (int)step.X, row + (int)step.Y)!.Transform.Position;
        Swipe(WorldToScreen(from), WorldToScreen(to));
        return true;
    }

    /// <summary>Press on the piece, a held frame, the pointer moved across in a few frames, release.</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        Input.MovePointer(from);
        launch.Test.RunFrame();
        Input.PressButton(0);
        launch.Test.RunFrames(2);
        for (var i = 1; i <= 4; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / 4f));
            launch.Test.RunFrame();
        }
        Input.ReleaseButton(0);
        launch.Test.RunFrames(2);
    }

    /// <summary>Plays found moves until the level leaves play (won or out of moves); the number of moves made.</summary>
    public int PlayUntilTheLevelEnds(int maxMoves = 60)
    {
        var moves = 0;
        while (moves < maxMoves && WaitForTurn())
        {
            var limit = Manager.levelData!.limit;
            Assert.True(PlayFoundMove(), "the move finder found no move");
            moves++;
            launch.Test.RunUntil(() => !InPlay || Manager.levelData!.limit != limit, 3);
        }
        return moves;
    }

    public static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2);
    }

    private static Vector2 WorldToScreen(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public string Log() => string.Join('\n', launch.Logs.Entries.TakeLast(60).Select(e => e.Type + " " + e.Text));

    public LevelData Level => Manager.levelData!;
}
