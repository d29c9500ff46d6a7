/*
 * Calls the move finder directly, without waiting for idle time, and checks which swap it picks.
 * SwapOracle supplies the independent answer by trying the swaps on the same board, so a hint must
 * both equal the expected text and be among the oracle's moves. Describe turns a found move into
 * that text from the piece shown to the player, while Step works out the target of the piece that
 * really moves. Those two pieces can differ, which is why both helpers exist.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Hints;
using Kelvane.Engine.Objects;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Hints;

/// <summary>The move finder on small boards: which swap it hints, checked against trying every swap.</summary>
public sealed class MoveFinderTests
{
    /// <summary>
    /// Board, expected number of swaps that match, and the hint: the piece to move (col, row), its direction and
    /// the test that found it; no hint when the board has no move.
    /// </summary>
    public static TheoryData<string, string[], int, string?> Boards => new()
    {
        { "no move", ["2 2 3 4", "3 1 4 0", "1 3 0 1", "4 2 4 3"], 0, null },
        { "one move in the last row", ["3 2 1 2", "1 2 3 1", "1 4 3 4", "0 0 1 0"], 1, "3,3 left Line" },
        { "several moves, the lowest colour first", ["4 1 1 3 2", "1 2 0 2 4", "0 4 3 0 3", "3 0 3 1 4", "1 2 2 3 2"], 3, "0,1 up Line" },
        { "a T found by the cross test", ["4 0 2 2", "2 1 0 1", "2 3 1 0", "0 4 4 3"], 1, "2,2 up Cross" },
        { "a square before the T at the same cell, hinted on its upper-left piece", ["0 0 1 1", "0 1 0 1", "3 2 2 4", "1 3 2 4"], 3, "0,0 left Square" },
    };

    /// <summary>
    /// The hint "0,1 up Line", for example, moves the 1 at column 0, row 1 up into the top row,
    /// where 4 1 1 becomes 1 1 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void The_hint_is_a_real_move_and_the_first_one_in_scan_order(string name, string[] rows, int moves, string? hint)
    {
        using var board = new PlayBoard(3, rows);
        var ai = new SceneObject("AI").AddComponent<AI>();
        var oracle = SwapOracle.Moves(board.Board);
        // Assert.True is used in place of Assert.Equal so that a failure lists the swaps the
        // oracle found.
        Assert.True(moves == oracle.Count, $"{name}: {oracle.Count} moves: {string.Join(" ", oracle)}");
        var move = ai.FindMove(board.Level, board.Board);
        Assert.Equal(hint, move is null ? null : Describe(board, move));
        if (move is null) return;
        // The mover is taken from MoverCell, not TipCell. In the square case the hint sits on (0,
        // 0), which already has the right colour, and another piece has to move.
        var mover = board.Board.squaresArray[move.MoverCell]!;
        var target = Step(mover, move);
        // A swap is the same in both directions and the oracle lists it in one of them, so either
        // order of the two cells is accepted.
        Assert.Contains(oracle, m => m == ((mover.col, mover.row), target) || m == (target, (mover.col, mover.row)));
    }

    [Fact]
    public void A_border_across_a_line_stops_the_pattern_and_without_it_the_move_is_found()
    {
        string[] rows = ["3 2 1 2", "1 2 3 1", "1 4 3 4", "0 0 1 0"];
        using var open = new PlayBoard(3, rows);
        using var bordered = new PlayBoard(3, rows);
        // The border is one edge shared by two cells, so it is set on both: the right side of (2,
        // 3) and the left side of (3, 3). The board's only move crosses exactly that edge.
        bordered.At(2, 3).SetSquareRestriction(Directions.Right);
        bordered.At(3, 3).SetSquareRestriction(Directions.Left);
        Assert.Empty(SwapOracle.Moves(bordered.Board));
        Assert.NotNull(new SceneObject("AI").AddComponent<AI>().FindMove(open.Level, open.Board));
        Assert.Null(new SceneObject("AI").AddComponent<AI>().FindMove(bordered.Level, bordered.Board));
    }

    [Fact]
    public void A_colour_bomb_keeps_a_colour_but_is_never_hinted_as_part_of_a_line_and_the_hinted_swap_stands()
    {
        // Swapping the last two pieces of the bottom row would line up 0, the bomb of colour 0, and 0: no match; the
        // top row's swap of its first two pieces lines up three 1s.
        using var board = new PlayBoard(3, ["1 2 1 1", "3 2 3 4", "1 4 3 4", "0 C0 1 0"]);
        var move = new SceneObject("AI").AddComponent<AI>().FindMove(board.Level, board.Board);
        Assert.NotNull(move);
        // Fails only when a line hint includes a multicolour piece; such a piece may still appear
        // in other kinds of move.
        Assert.DoesNotContain(move.Cells, cell => board.Board.squaresArray[cell]!.Item!.currentType == HoneyDrops.Scripts.Items.ItemsTypes.MULTICOLOR && move.Kind == MoveKind.Line);
        var mover = board.Board.squaresArray[move.MoverCell]!;
        var (toCol, toRow) = Step(mover, move);
        board.Level.GameStatus = HoneyDrops.Scripts.Core.GameState.Playing;
        // Drag expects a step and not a target cell, hence the subtraction. Carrying out the hint
        // as a player would shows that the level accepts the swap and counts it as one move.
        board.Drag(mover.col, mover.row, toCol - mover.col, toRow - mover.row);
        Assert.True(board.RunUntilQuiet());
        Assert.Equal(1, board.Level.moveID);
    }

    [Fact]
    public void Two_bonus_pieces_side_by_side_on_a_dead_board_are_hinted_as_a_pair()
    {
        // Each row and column holds the colours 0, 1 and 2 once, so a single swap can bring at
        // most two alike into a line. Only the pair of bonus pieces is left to hint.
        using var board = new PlayBoard(3, ["H0 V1 2", "1 2 0", "2 0 1"]);
        var move = new SceneObject("AI").AddComponent<AI>().FindMove(board.Level, board.Board);
        Assert.NotNull(move);
        Assert.Equal("0,0 right BonusPair", Describe(board, move));
    }

    [Fact]
    public void In_the_tutorial_only_marked_pieces_count()
    {
        using var board = new PlayBoard(3, ["0 1 0 0", "1 0 2 3", "2 3 1 2", "3 1 2 1"]);
        board.Level.GameStatus = HoneyDrops.Scripts.Core.GameState.Tutorial;
        var ai = new SceneObject("AI").AddComponent<AI>();
        // The swap hinted below is already possible here, but with no piece marked the finder must
        // ignore it.
        Assert.Null(ai.FindMove(board.Level, board.Board));
        // The marked 0s at (2, 0) and (3, 0) and the one that moves up from (1, 1) to (1, 0) form
        // the line. The 0 at (0, 0) stays unmarked and is not needed.
        foreach (var (col, row) in new[] { (1, 1), (2, 0), (3, 0) }) board.ItemAt(col, row)!.tutorialItem = true;
        Assert.Equal("1,1 up Line", Describe(board, ai.FindMove(board.Level, board.Board)!));
    }

    [Fact]
    public void A_ready_made_square_is_returned_with_its_pieces_upper_left_first()
    {
        using var board = new PlayBoard(3, ["1 2 3", "2 4 4", "3 4 4"]);
        board.Level.GameStatus = HoneyDrops.Scripts.Core.GameState.Playing;
        var ai = new SceneObject("AI").AddComponent<AI>();
        var combine = ai.GetMarmaladeCombines();
        Assert.NotNull(combine);
        // The order matters as well as the set: the upper row from left to right, then the lower
        // row.
        Assert.Equal(["1,1", "2,1", "1,2", "2,2"], combine.items.Select(i => $"{i.square!.col},{i.square.row}"));
        Assert.Equal(new Vector3(1, 1, 0), ai.vDirection);
    }

    /// <summary>
    /// Uses TipCell because the expected texts name the piece on which the hint is shown.
    /// </summary>
    private static string Describe(PlayBoard board, FoundMove move)
    {
        var tip = board.Board.squaresArray[move.TipCell]!;
        return $"{tip.col},{tip.row} {DirectionName(move)} {move.Kind}";
    }

    private static string DirectionName(FoundMove move)
    {
        var (dx, dy) = ScreenStep(move);
        // A step that is not one cell straight along an axis is printed as raw numbers, so it
        // shows up in the failed comparison instead of being given a wrong name.
        return (dx, dy) switch { (0, -1) => "up", (0, 1) => "down", (-1, 0) => "left", (1, 0) => "right", _ => $"{dx},{dy}" };
    }

    /// <summary>The move's direction as a (column, row) step: square hints already use it, the others are in screen terms.</summary>
    private static (int Dx, int Dy) ScreenStep(FoundMove move) => move.Kind == MoveKind.Square
        ? ((int)move.Direction.X, (int)move.Direction.Y)
        : ((int)Math.Round(move.Direction.X), -(int)Math.Round(move.Direction.Y));

    /// <summary>
    /// Rows grow downwards while screen Y grows upwards. A line move with direction (0, 1) from
    /// column 0, row 1 becomes the step (0, -1) and ends at column 0, row 0.
    /// </summary>
    private static (int Col, int Row) Step(Square mover, FoundMove move)
    {
        var (dx, dy) = ScreenStep(move);
        return (mover.col + dx, mover.row + dy);
    }
}
