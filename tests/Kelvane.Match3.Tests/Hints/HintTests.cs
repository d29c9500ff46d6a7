/*
 * Runs the move finder over time on a level in play and checks what the player would get: a hint,
 * a reshuffle or a lost level. Tests on a bare PlayBoard attach the finder through StartFinder,
 * while one test lets the game create it by loading a level. The boards are chosen so that it is
 * known beforehand whether a move exists. Results are read from the finder's fields, the pieces'
 * animation states, the level's status and the calls recorded by the shell.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Match3.Tests.Items;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Hints;

/// <summary>The move finder at work on an idle level: the hint after the idle time, and the reshuffle of a board without moves.</summary>
public sealed class HintTests
{
    /// <summary>One move: the 0 at (3, 3) moves left to complete the bottom row.</summary>
    private static readonly string[] s_oneMove = ["3 2 1 2", "1 2 3 1", "1 4 3 4", "0 0 1 0"];

    /// <summary>
    /// A full board on which no swap makes a match, so the finder has nothing to hint and must take
    /// the other path.
    /// </summary>
    private static readonly string[] s_noMove = ["2 2 3 4", "3 1 4 0", "1 3 0 1", "4 2 4 3"];

    /// <summary>
    /// Attaches the finder and then puts the level into Playing. No frame runs in here, so a caller
    /// can still change the level before the first scan.
    /// </summary>
    private static AI StartFinder(PlayBoard board)
    {
        var ai = new SceneObject("AI").AddComponent<AI>();
        board.Level.gameStatus = GameState.Playing;
        return ai;
    }

    [Fact]
    public void After_two_idle_seconds_the_hinted_pieces_pulse_and_play_tip_and_the_hint_comes_back_while_idle()
    {
        using var board = new PlayBoard(3, s_oneMove);
        var ai = StartFinder(board);
        // The two 0s already in place and the one that moves. Its step from (3, 3) to (2, 3)
        // completes 0 0 0 in the bottom row.
        var pieces = new[] { board.ItemAt(0, 3)!, board.ItemAt(1, 3)!, board.ItemAt(3, 3)! };
        // The checks at 1.9 s and 2.1 s enclose the two-second idle limit from both sides.
        board.Test.RunSeconds(1.9);
        Assert.All(pieces, p => Assert.NotEqual("tip", p.anim!.CurrentStateName));
        board.Test.RunSeconds(0.2);
        Assert.All(pieces, p => Assert.Equal("tip", p.anim!.CurrentStateName));
        Assert.All(pieces, p => Assert.True((p.itemAnimTransform ?? p.Transform).LocalScale.X > 1.01f));
        Assert.Same(pieces[2], ai.TipItem);
        Assert.Equal(new global::System.Numerics.Vector3(-1, 0, 0), ai.vDirection);
        board.Test.RunSeconds(0.5);
        Assert.All(pieces, p => Assert.Equal(1f, (p.itemAnimTransform ?? p.Transform).LocalScale.X, 3));
        // Without this reset the pieces could still be in "tip" from the first hint, and the check
        // below would not show that a second one played.
        foreach (var p in pieces) p.anim!.Play("idle");
        board.Test.RunSeconds(2);
        Assert.All(pieces, p => Assert.Equal("tip", p.anim!.CurrentStateName));
        Assert.Equal(GameState.Playing, board.Level.GameStatus);
    }

    [Fact]
    public void With_input_blocked_the_scan_ends_without_a_hint_or_a_reshuffle()
    {
        using var board = new PlayBoard(3, s_noMove);
        var ai = StartFinder(board);
        // The same board is reshuffled in the next test after 1.5 s, so five quiet seconds here
        // are down to the block on input.
        board.Level.DragBlocked = true;
        board.Test.RunSeconds(5);
        Assert.False(ai.gotTip);
        Assert.Equal(0, ai.corCount);
        Assert.Equal(GameState.Playing, board.Level.GameStatus);
    }

    [Fact]
    public void A_board_without_moves_is_reshuffled_into_one_with_a_move_and_play_goes_on()
    {
        using var board = new PlayBoard(3, s_noMove);
        StartFinder(board);
        board.Test.RunSeconds(1.5);
        // At 1.5 s the reshuffle is still going on, which makes the intermediate state visible
        // before play resumes.
        Assert.Equal(GameState.RegenLevel, board.Level.GameStatus);
        Assert.Contains("sound noMatch", ((RecordingLevelShell)board.Level.sounds).Calls);
        Assert.True(board.Test.RunUntil(() => board.Level.GameStatus == GameState.Playing, 10));
        // The new board must offer a move, yet contain no finished line or square, which would be
        // a match before the player did anything.
        Assert.NotEmpty(SwapOracle.Moves(board.Board));
        Assert.Empty(board.Level.CombineManager.GetCombines(board.Board).FindAll(c => c.items.Count > 0));
        Assert.Empty(AI.ReadySquareOn(board.Board));
        Assert.False(board.Level.DragBlocked);
        Assert.Equal(16, board.Board.GetItems().Count);
    }

    [Fact]
    public void A_lone_multicolor_piece_is_hinted_and_keeps_the_board_from_reshuffling()
    {
        using var board = new PlayBoard(3, ["C 2 3 4", "3 1 4 0", "1 3 0 1", "4 2 4 3"]);
        // No other piece on the board has colour 40, so the hint cannot come from a match by
        // colour.
        board.ItemAt(0, 0)!.colorableComponent!.color = 40;
        var ai = StartFinder(board);
        board.Test.RunSeconds(4);
        Assert.Equal(GameState.Playing, board.Level.GameStatus);
        Assert.Equal(MoveKind.Multicolor, ai.LastMove?.Kind);
        Assert.Equal(ItemsTypes.MULTICOLOR, ai.TipItem?.currentType);
    }

    [Fact]
    public void A_level_the_game_starts_has_a_move_finder_whose_hint_plays_after_idling()
    {
        using var world = new Match3World(5);
        var level = Levels.Plain(5, 5);
        world.SaveLevelArchive(level);
        world.Test.Engine.Preferences.SetInt("OpenLevel", level.levelNum);
        world.Manager.gameStatus = GameState.PrepareGame;
        // The level must have got as far as its opening menu before the test sets Playing by hand.
        Assert.True(world.Test.RunUntil(() => world.Shell.Calls.Contains("open PrePlay"), 5));
        var ai = Assert.IsType<AI>(AI.THIS);
        world.Manager.gameStatus = GameState.Playing;

        Assert.True(world.Test.RunUntil(() => ai.gotTip, 3));
        Assert.NotNull(ai.TipItem);
        // The hint is known to the finder before the pieces need to show it, so the animation gets
        // a wait of its own.
        Assert.True(world.Test.RunUntil(() => ai.GetCombine().TrueForAll(i => i.anim?.CurrentStateName == "tip"), 2));
    }

    /// <summary>
    /// The first board may not be reshuffled at all. The second may, but in vain: a line of three
    /// does not fit into 2 by 2, and swapping two of its four pieces cannot create a square of one
    /// colour.
    /// </summary>
    public static TheoryData<string, string[], bool, string> DeadEnds => new()
    {
        { "the level says never reshuffle", s_noMove, true, "does not reshuffle" },
        { "no colouring of a 2 by 2 board has a move", ["0 1", "2 3"], false, "in 100 tries" },
    };

    [Theory]
    [MemberData(nameof(DeadEnds))]
    public void A_board_that_cannot_get_a_move_ends_the_level_as_lost_with_the_reason_logged(string name, string[] rows, bool noRegen, string reason)
    {
        using var board = new PlayBoard(3, rows);
        board.Board.fieldData.noRegenLevel = noRegen;
        StartFinder(board);
        Assert.True(board.Test.RunUntil(() => board.Level.GameStatus == GameState.GameOver, 10), name);
        Assert.Contains(board.Test.Logs.Entries, e => e.Type == LogType.Error && e.Text.Contains(reason, StringComparison.Ordinal));
        Assert.Contains("open " + LevelMenu.MenuFailed, ((RecordingLevelShell)board.Level.sounds).Calls);
        // Running on shows that the finder leaves a lost level alone and does not bring it back
        // into play.
        board.Test.RunSeconds(5);
        Assert.Equal(GameState.GameOver, board.Level.GameStatus);
    }
}
