/*
 * Drives TutorialManager on small boards and checks what a step shows, which input it accepts and
 * how it hands over to play. Run bundles a PlayBoard, the manager and pointer input, and most
 * tests go through it; one starts a whole Match3World instead. A step opens when the game state
 * becomes Tutorial, a touch returns it to Playing, and a settled move lowers stepCount. While
 * tutorialTime is set, the step still limits what the player may do.
 */
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Tutorial;
using Kelvane.Engine.Input;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Match3.Tests.Items;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Tutorial;

/// <summary>The built-in tutorials on small boards, driven through real touches on the test clock.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// Tutorial 1's board: the 0 at (2,2) moving left completes column 1 (rows 2 to 4); no other swap matches
    /// except the same pair.
    /// </summary>
    private static readonly string[] s_firstTutorial = ["1 2 3 4 1", "2 3 4 1 2", "3 1 0 2 3", "4 0 1 3 4", "1 0 2 4 1"];

    /// <summary>
    /// Owns the board and disposes it, so each test needs a using. Touch leaves the button down and
    /// must be followed by Release or DragTouched before the next touch.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(int tutorial, string[] rows, int seed = 3)
        {
            Board = new PlayBoard(seed, rows);
            // The tutorial number is set before the manager is added, and the frame run afterwards
            // lets the new component start before a test uses it.
            Board.Level.levelData!.selectedTutorial = tutorial;
            Manager = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
            Board.Test.RunFrame();
        }

        public PlayBoard Board { get; }

        public TutorialManager Manager { get; }

        public LevelManager Level => Board.Level;

        private InputInjector Input => InputSystem.For(Board.Test.Engine).Injector;

        /// <summary>What the pre-play menu does on a tutorial level.</summary>
        public void StartTutorial()
        {
            Level.gameStatus = GameState.Tutorial;
            Board.Test.RunFrame();
        }

        public void Touch(Item item)
        {
            var p = item.Transform.Position;
            Input.MovePointer(new Vector2(p.X, p.Y));
            Input.PressButton(0);
            Board.Test.RunFrame();
        }

        public void Release()
        {
            Input.ReleaseButton(0);
            Board.Test.RunFrame();
        }

        /// <summary>Drags the touched piece one cell toward (dx, dy) in board terms (dy = 1 is one row down), then lets go.</summary>
        public void DragTouched(Item item, int dx, int dy)
        {
            var p = item.Transform.Position;
            // Rows count downward while world Y points up, so dy is subtracted: dy = 1 puts the
            // pointer one unit lower. Two frames pass with the button held, so the drag is handled
            // before the release.
            Input.MovePointer(new Vector2(p.X + dx, p.Y - dy));
            Board.Test.RunFrames(2);
            Input.ReleaseButton(0);
            Board.Test.RunFrame();
        }

        public string Cells(IEnumerable<Item> items) => string.Join(" ", items.Select(i => $"{i.square!.col},{i.square.row}"));

        public void Dispose() => Board.Dispose();
    }

    /// <summary>10 by 7 cells whose colours make no line: every listed cell holds a piece.</summary>
    private static string[] FullBoard() =>
        [.. Enumerable.Range(0, 7).Select(row => string.Join(' ', Enumerable.Range(0, 10).Select(col => (col + 2 * row) % 4 + 1)))];

    /// <summary>
    /// The second number is the steps left, so the highest one is a tutorial's first step. Cells
    /// are written as column,row, but directions are world vectors with Y up: in tutorial 2 with 4
    /// left, (0, -1, 0) moves the piece at 7,0 down to 7,1. A zero vector marks a double tap.
    /// </summary>
    public static TheoryData<int, int, string, string, Vector3, bool> Steps => new()
    {
        // tutorial, steps left, cells in order, tip, direction, text at the top
        { 1, 1, "1,2 2,2 1,3 1,4", "2,2", new(-1, 0, 0), false },
        { 2, 4, "5,1 6,1 7,1 8,1 7,0", "7,0", new(0, -1, 0), false },
        { 2, 3, "8,1 7,1", "7,1", new(1, 0, 0), false },
        { 2, 2, "1,1 1,2 0,3 1,4 1,3", "0,3", new(1, 0, 0), false },
        { 2, 1, "1,4", "1,4", Vector3.Zero, false },
        { 3, 4, "6,1 7,1 8,1 9,1 8,0 8,2", "9,1", new(-1, 0, 0), false },
        { 3, 3, "9,2 8,2", "8,2", new(1, 0, 0), false },
        { 3, 2, "0,2 1,2 2,2 3,2 1,0 1,1", "0,2", new(1, 0, 0), false },
        { 3, 1, "1,2", "1,2", Vector3.Zero, false },
        { 4, 4, "7,5 8,5 7,6 8,6 8,4", "8,4", new(0, -1, 0), true },
        { 4, 3, "8,6 7,6", "8,6", new(-1, 0, 0), true },
        { 4, 2, "0,4 0,5 0,6 1,5 1,6", "0,4", new(0, -1, 0), true },
        { 4, 1, "0,6", "0,6", Vector3.Zero, true },
        { 5, 2, "3,5 4,5 5,5 6,5 7,5 5,6", "5,6", new(0, 1, 0), true },
        { 5, 1, "5,5 5,6", "5,5", new(0, -1, 0), true },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_shows_its_cells_in_order_with_the_piece_to_move_and_the_text_place(
        int tutorial, int stepsLeft, string cells, string tip, Vector3 direction, bool top)
    {
        // The full board has a piece in each listed cell, so no cell is left out. Its colours
        // follow (col + 2 * row) % 4 + 1: row 0 starts 1 2 3 4 and row 1 starts 3 4 1 2, so
        // neighbours differ in both directions.
        using var run = new Run(tutorial, FullBoard());
        // Setting the count directly reaches any step without playing the ones before it.
        run.Manager.stepCount = stepsLeft;

        var pieces = run.Manager.GetCombine()!;

        Assert.Equal(cells, run.Cells(pieces));
        Assert.Equal(tip, run.Cells([run.Manager.GetTipItem()!]));
        Assert.Equal(direction, run.Manager.GetVDirection());
        // The text's place is told by its anchor, which must equal that of the upper or the lower
        // position marker.
        var expected = top ? run.Manager.posTextTipUp! : run.Manager.posTextTipDown!;
        Assert.Equal(expected.AnchorMin, run.Manager.textTip!.AnchorMin);
    }

    /// <summary>
    /// A number with no tutorial behind it, here 6, gives zero steps.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    public void Tutorials_have_one_four_or_two_steps(int tutorial, int steps) =>
        Assert.Equal(steps, TutorialSteps.StepsOf(tutorial));

    [Fact]
    public void A_step_lifts_its_pieces_over_the_overlay_shows_the_hand_and_accepts_only_its_move()
    {
        using var run = new Run(1, s_firstTutorial);
        var tip = run.Board.ItemAt(2, 2)!;
        var stranger = run.Board.ItemAt(4, 0)!;

        run.StartTutorial();
        Assert.Equal(GameState.Tutorial, run.Level.GameStatus);
        Assert.True(run.Manager.tutorial!.ActiveSelf);
        Assert.Equal(TutorialManager.HintText, run.Manager.textTipText!.Value);
        // The first of the items is checked by itself, since its place matters here; the whole set
        // is then compared sorted, whatever its order.
        Assert.Equal("1,4", run.Cells(run.Manager.items.Take(1)));
        Assert.Equal(["1,2", "1,3", "1,4", "2,2"], run.Cells(run.Manager.items).Split(' ').Order(StringComparer.Ordinal));
        Assert.All(run.Manager.items, i => Assert.All(i.sprRenderer, r => Assert.Equal(("UI", 8), (r.SortingLayerName, r.SortingOrder))));
        Assert.Equal(("Default", 2), (stranger.sprRenderer[0].SortingLayerName, stranger.sprRenderer[0].SortingOrder));
        Assert.Same(tip, run.Manager.hand!.Piece);
        Assert.True(run.Manager.hand.handRenderer!.Enabled);
        // The start position is kept so that 0.7 seconds later the hand can be seen to have moved
        // the way of the step, here left.
        var handStart = run.Manager.hand.Tip;
        run.Board.Test.RunSeconds(0.7);
        Assert.True(run.Manager.hand.Tip.X < handStart.X - 0.5f, "the hand slides left");

        // A piece outside the step may not be picked up: the state stays Tutorial and dragThis
        // stays false. The release afterwards makes the next touch a new press.
        run.Touch(stranger);
        Assert.Equal(GameState.Tutorial, run.Level.GameStatus);
        Assert.False(stranger.dragThis);
        run.Release();

        run.Touch(tip);
        // Touching the right piece already closes the overlay and returns to Playing, before any
        // move is made. tutorialTime outlasts this, so a drag to the right is still refused and
        // the piece stays at (2, 2).
        Assert.Equal(GameState.Playing, run.Level.GameStatus);
        Assert.False(run.Manager.tutorial.ActiveSelf);
        // The lifted pieces go back to the Default layer at order 4, not at the 2 of a piece that
        // was never lifted.
        Assert.All(run.Manager.items, i => Assert.Equal(("Default", 4), (i.sprRenderer[0].SortingLayerName, i.sprRenderer[0].SortingOrder)));
        run.DragTouched(tip, 1, 0);
        Assert.Same(tip, run.Board.ItemAt(2, 2));
        Assert.True(run.Level.tutorialTime, "a wrong way keeps the step's limits");

        run.Board.Test.RunSeconds(1); // not a double tap
        run.Touch(tip);
        run.DragTouched(tip, -1, 0);
        Assert.True(run.Board.RunUntilQuiet(), run.Board.Describe());
        Assert.False(run.Level.tutorialTime);
        Assert.False(tip.tutorialUsableItem);
        Assert.False(run.Manager.hand.handRenderer.Enabled);
        // The single step is used up, so stepCount goes from 1 to 0 and the state stays Playing.
        Assert.Equal(0, run.Manager.stepCount);
        Assert.Equal(GameState.Playing, run.Level.GameStatus);
    }

    [Fact]
    public void Play_starting_on_a_tutorial_level_opens_the_first_step_and_each_settled_move_the_next()
    {
        using var run = new Run(5, s_firstTutorial);
        // The level is marked as loaded before play starts; the change to Playing then leads to
        // the Tutorial state within two frames, with stepCount at tutorial 5's two steps.
        run.Level.levelLoaded = true;
        run.Level.gameStatus = GameState.Playing;
        run.Board.Test.RunFrames(2);
        Assert.Equal(GameState.Tutorial, run.Level.GameStatus);
        Assert.Equal(2, run.Manager.stepCount);

        // Tutorial 5 expects another board: its cells are empty here, so the step shows nothing and waits.
        Assert.False(run.Manager.tutorial!.ActiveSelf);
        Assert.False(run.Level.tutorialTime);
        var tip = run.Board.ItemAt(2, 2)!;
        // No step is on show to limit input, so this touch just returns to Playing. The drag left
        // makes the match in column 1, and once the board settles the count drops from 2 to 1 and
        // the state is Tutorial again.
        run.Touch(tip);
        Assert.Equal(GameState.Playing, run.Level.GameStatus);
        run.DragTouched(tip, -1, 0);
        Assert.True(run.Board.RunUntilQuiet(), run.Board.Describe());
        Assert.Equal(1, run.Manager.stepCount);
        Assert.Equal(GameState.Tutorial, run.Level.GameStatus);
    }

    [Fact]
    public void A_level_the_game_starts_with_a_tutorial_named_gets_its_runner_and_play_opens_the_first_step()
    {
        using var world = new Match3World(5);
        var level = Levels.Plain(5, 5);
        level.selectedTutorial = 1;
        // The archive and OpenLevel are stored before PrepareGame so that the game loads this
        // level itself. The manager is then found through THIS, as the test adds none of its own.
        world.SaveLevelArchive(level);
        world.Test.Engine.Preferences.SetInt("OpenLevel", level.levelNum);
        world.Manager.gameStatus = GameState.PrepareGame;
        Assert.True(world.Test.RunUntil(() => world.Shell.Calls.Contains("open PrePlay"), 5));
        var manager = Assert.IsType<TutorialManager>(TutorialManager.THIS);

        world.Manager.gameStatus = GameState.Playing;
        world.Test.RunFrames(2);
        Assert.Equal(GameState.Tutorial, world.Manager.GameStatus);
        Assert.True(manager.tutorial!.ActiveSelf);
        Assert.Equal(1, manager.stepCount);
    }

    [Fact]
    public void A_listed_cell_without_a_piece_is_left_out_of_the_step()
    {
        // The array is shared by the tests, so a copy is changed. A shallow copy is enough because
        // strings cannot be altered.
        var rows = (string[])s_firstTutorial.Clone();
        rows[1] = "2 # 4 1 2";
        using var run = new Run(2, rows);
        run.Manager.stepCount = 2;
        run.StartTutorial();
        Assert.True(run.Manager.tutorial!.ActiveSelf);
        Assert.DoesNotContain("1,1", run.Cells(run.Manager.items).Split(' '));
        // With 2 steps left, tutorial 2 lists five cells: 1,1 1,2 0,3 1,4 and 1,3. The first has
        // no piece here, which leaves four.
        Assert.Equal(4, run.Manager.items.Count);
    }

    [Fact]
    public void Tutorial_2_step_2_with_its_piece_to_move_missing_shows_nothing_and_a_touch_returns_to_playing()
    {
        var rows = (string[])s_firstTutorial.Clone();
        // This empties (0, 3), the cell of the piece this step asks to move. Unlike another
        // missing cell, that leaves no move to show, so the whole step stays hidden.
        rows[3] = "# 0 1 3 4";
        using var run = new Run(2, rows);
        run.Manager.stepCount = 2;

        run.StartTutorial();
        Assert.Equal(GameState.Tutorial, run.Level.GameStatus);
        Assert.False(run.Manager.tutorial!.ActiveSelf);
        Assert.Empty(run.Manager.items);
        Assert.False(run.Level.tutorialTime);

        // With nothing shown and no limit set, a touch on a piece that has no part in the step is
        // enough to go on playing.
        run.Touch(run.Board.ItemAt(4, 4)!);
        Assert.Equal(GameState.Playing, run.Level.GameStatus);
        Assert.DoesNotContain(run.Board.Test.Logs.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_step_whose_move_the_board_would_refuse_is_shown_without_limiting_input()
    {
        var rows = (string[])s_firstTutorial.Clone();
        // The step moves (2, 2) left, which now swaps a 4 with the 1 at (1, 2). Column 1 becomes 2
        // 3 4 0 0 and row 2 becomes 3 4 1 2 3, so no line forms and the move would be refused.
        // Limiting input to it would leave the player stuck, although (3, 3) moved down does
        // complete three 0s in row 4.
        rows[2] = "3 1 4 2 3";
        rows[3] = "4 0 1 0 4";
        rows[4] = "1 0 0 4 1";
        using var run = new Run(1, rows);
        run.StartTutorial();
        Assert.True(run.Manager.tutorial!.ActiveSelf);
        Assert.False(run.Level.tutorialTime);
        Assert.False(run.Manager.InputLimited);
    }

    [Fact]
    public void Leaving_for_the_map_during_a_step_closes_it_and_frees_input()
    {
        using var run = new Run(1, s_firstTutorial);
        run.StartTutorial();
        Assert.True(run.Level.tutorialTime);

        // No frame is run before the checks: setting the state closes the step at once.
        run.Level.gameStatus = GameState.Map;
        Assert.False(run.Manager.tutorial!.ActiveSelf);
        Assert.False(run.Level.tutorialTime);
        Assert.False(run.Manager.hand!.handRenderer!.Enabled);
        // Leaving gives -1, which differs from the 0 of a tutorial played to its end.
        Assert.Equal(-1, run.Manager.stepCount);
    }

    [Fact]
    public void Without_a_selected_tutorial_the_tutorial_state_and_a_new_sub_level_go_straight_to_playing()
    {
        using var run = new Run(0, s_firstTutorial);
        // The Tutorial state is set and one frame run; with tutorial 0 there is no step to open,
        // so the state falls through to Playing. The second call shows that this holds again when
        // the state is entered anew.
        run.StartTutorial();
        Assert.Equal(GameState.Playing, run.Level.GameStatus);
        run.StartTutorial();
        Assert.Equal(GameState.Playing, run.Level.GameStatus);
        Assert.False(run.Manager.tutorial!.ActiveSelf);
    }
}
