/*
 * Checks how a built board links its cells into flows. Each test describes a level with
 * Levels.Plain and per-cell changes, has Match3World build it, and reads the resulting next and
 * previous cells, enter cells, sequences and borders. Boards are built with fill: false, so the
 * links are examined without pieces. Coordinates are column then row, with row 0 at the top, and a
 * cell given no other direction flows down. A sequence lists the end of the flow first and its
 * enter cell last.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Level;

public class BoardFlowTests : IDisposable
{
    /// <summary>
    /// The y axis of these vectors points up while row numbers grow downward, so Up leads from row
    /// 3 to row 2.
    /// </summary>
    private static readonly Vector2 Up = new(0, 1);
    private static readonly Vector2 Down = new(0, -1);
    private static readonly Vector2 Left = new(-1, 0);
    private static readonly Vector2 Right = new(1, 0);

    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_column_flowing_down_from_its_enter_cell_is_one_sequence_from_the_bottom_up()
    {
        var board = _world.Board(Levels.Plain(1, 5), fill: false);
        Square At(int row) => board.GetSquare(0, row)!;

        Assert.Equal([4, 3, 2, 1, 0], At(0).sequence.Select(s => s.row));
        // The order counts from the end of the flow: the bottom cell, row 4, has 0 and the enter
        // cell, row 0, has 4.
        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, 5).Reverse().Select(r => At(r).orderInSequence));
        Assert.All(Enumerable.Range(0, 5), r => Assert.Same(At(0), At(r).enterSquare));
        // The cells upstream are listed nearest first and without the cell itself.
        Assert.Equal([At(1), At(0)], At(2).sequenceBeforeThisSquare);
        Assert.Same(At(3), At(2).nextSquare);
        Assert.Same(At(1), At(2).GetPreviousSquare());
        Assert.Null(At(4).nextSquare);
        Assert.True(At(2).linkedEnterSquare);
        Assert.Equal(1, board.enterPoints);
    }

    [Fact]
    public void Sideways_and_upward_flows_link_cells_in_their_direction()
    {
        // (0,0) enters and flows right through (1,0) into (2,0), which flows down; column 3 enters at the bottom
        // and flows up.
        var level = Levels.Plain(4, 4);
        // A plain level has enter cells in its top row; they are cleared so that only the two set
        // below remain, which the count of enter points at the end relies on.
        foreach (var b in level.fields[0].levelSquares) b.enterSquare = false;
        level.With(0, 0, b => { b.enterSquare = true; b.direction = Right; }).Flow(1, 0, Right);
        level.With(3, 3, b => { b.enterSquare = true; b.direction = Up; }).Flow(3, 2, Up).Flow(3, 1, Up).Flow(3, 0, Up);
        var board = _world.Board(level, fill: false);

        Assert.Same(board.GetSquare(1, 0), board.GetSquare(0, 0)!.nextSquare);
        Assert.Same(board.GetSquare(2, 0), board.GetSquare(1, 0)!.nextSquare);
        Assert.Same(board.GetSquare(0, 0), board.GetSquare(2, 2)!.enterSquare);
        // The sequence follows the bend: it runs up column 2 to its top cell and then back along
        // row 0 to the enter cell.
        Assert.Equal([(2, 3), (2, 2), (2, 1), (2, 0), (1, 0), (0, 0)], board.GetSquare(0, 0)!.sequence.Select(s => (s.col, s.row)));
        Assert.Equal([(3, 0), (3, 1), (3, 2), (3, 3)], board.GetSquare(3, 3)!.sequence.Select(s => (s.col, s.row)));
        Assert.Same(board.GetSquare(3, 3), board.GetSquare(3, 0)!.enterSquare);
        Assert.Same(board.GetSquare(3, 1), board.GetSquare(3, 0)!.GetPreviousSquare());
        // Column 2 flows down and column 3 flows up, so the two are not neighbours for a piece
        // even though they touch.
        Assert.Null(board.GetSquare(2, 1)!.GetNeighborRight());
        Assert.Equal(2, board.enterPoints);
    }

    [Fact]
    public void Several_enter_points_give_one_sequence_each_and_cells_no_enter_reaches_get_their_own()
    {
        var level = Levels.Plain(3, 3).With(1, 0, b => b.enterSquare = false);
        var board = _world.Board(level, fill: false);

        var sequences = board.GetSquareSequence();
        Assert.Equal(3, sequences.Count);
        // Sequences that start at an enter cell come first, here columns 0 and 2, and the column
        // no enter cell feeds comes last.
        Assert.Equal([(0, 2), (0, 1), (0, 0)], sequences[0].Select(s => (s.col, s.row)));
        Assert.Equal([(2, 2), (2, 1), (2, 0)], sequences[1].Select(s => (s.col, s.row)));
        Assert.Equal([(1, 2), (1, 1), (1, 0)], sequences[2].Select(s => (s.col, s.row)));
        // Having no enter cell is not the same as being blocked: this cell is unlinked, yet
        // nothing solid lies above it.
        Assert.False(board.GetSquare(1, 1)!.linkedEnterSquare);
        Assert.True(board.GetSquare(1, 1)!.IsHaveSolidAbove() == false);
        Assert.Equal(sequences[0], board.GetCurrentSequence(board.GetSquare(0, 1)!));
    }

    [Fact]
    public void A_teleport_links_its_cells_both_ways()
    {
        var level = Levels.Plain(6, 4).With(2, 3, b => b.teleportCoordinatesLinked = new Vector2Int(5, 0));
        var board = _world.Board(level, fill: false);
        var origin = board.GetSquare(2, 3)!;
        var destination = board.GetSquare(5, 0)!;

        Assert.Same(origin, destination.teleportOrigin);
        Assert.Same(destination, origin.teleportDestination);
        Assert.Same(destination, origin.nextSquare);
        Assert.Same(origin, destination.GetPreviousSquare());
        // The destination is in the top row, where a plain level has enter cells, but pieces reach
        // it through the teleport. Its enter cell is therefore the top of the origin's column.
        Assert.False(destination.isEnterPoint);
        Assert.Same(board.GetSquare(2, 0), destination.enterSquare);
        // One sequence spans both columns: the four cells after the teleport, then the four before
        // it.
        Assert.Equal([(5, 3), (5, 2), (5, 1), (5, 0), (2, 3), (2, 2), (2, 1), (2, 0)], origin.sequence.Select(s => (s.col, s.row)));
    }

    [Fact]
    public void Upward_and_downward_flows_meeting_get_a_border_no_piece_crosses()
    {
        var level = Levels.Plain(2, 4);
        // Column 0 is turned round, entering at the bottom and flowing up, while column 1 keeps
        // flowing down beside it.
        level.At(0, 3).enterSquare = true;
        level.At(0, 0).enterSquare = false;
        level.Flow(0, 3, Up).Flow(0, 2, Up).Flow(0, 1, Up).Flow(0, 0, Up);
        level.Flow(1, 0, Down);
        var board = _world.Board(level, fill: false);

        // The border must close the passage from both sides, or a piece could still cross in one
        // direction.
        Assert.Null(board.GetSquare(0, 1)!.GetNeighborRight());
        Assert.Null(board.GetSquare(1, 1)!.GetNeighborLeft());
        Assert.NotNull(board.GetSquare(0, 1)!.border);
    }

    [Fact]
    public void A_ring_of_four_cells_builds_without_hanging_and_names_the_looping_cell_once()
    {
        var level = Levels.Plain(2, 2);
        foreach (var b in level.fields[0].levelSquares) b.enterSquare = false;
        // The flow runs (0,0), (0,1), (1,1), (1,0) and back to (0,0), with no enter cell and no
        // end, so a walk that does not detect the repeat would never finish.
        level.Flow(0, 0, Down).Flow(0, 1, Right).Flow(1, 1, Up).Flow(1, 0, Left);
        var board = _world.Board(level, fill: false);

        Assert.All(board.squaresArray, s => Assert.NotNull(s!.enterSquare));
        // The walk stops after one turn, with each of the four cells listed once at most.
        Assert.Equal(4, board.squaresArray[0]!.sequence.Count);
        var errors = _world.Errors.Where(e => e.Contains("loops at", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(errors);
        // Several loop messages may be logged, but no text may appear twice.
        Assert.Equal(errors.Count, errors.Distinct().Count());
        var start = board.GetSquare(0, 0)!;
        // The search for the farthest empty cell follows the same links, so it too has to stop on
        // a ring.
        Assert.NotNull(start.GetNextSquareRecursively(start));
    }

    [Fact]
    public void A_teleport_into_its_own_sequence_builds_and_reports_the_loop()
    {
        // The bottom cell leads back to row 1, so the flow enters at row 0 and then circles
        // through rows 1, 2 and 3.
        var level = Levels.Plain(1, 4).With(0, 3, b => b.teleportCoordinatesLinked = new Vector2Int(0, 1));
        var board = _world.Board(level, fill: false);

        Assert.NotEmpty(board.squaresArray[0]!.sequence);
        Assert.Contains(_world.Errors, e => e.Contains("loops at Square_0_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_farthest_empty_cell_along_the_flow_stops_before_pieces_and_blocks()
    {
        var level = Levels.Plain(1, 5).With(0, 4, b => b.block = SquareTypes.SolidBlock);
        var board = _world.Board(level, fill: false);
        var top = board.GetSquare(0, 0)!;

        // The solid block in row 4 ends the search at row 3.
        Assert.Same(board.GetSquare(0, 3), top.GetNextSquareRecursively(top));
        var piece = new Kelvane.Engine.Objects.SceneObject("p").AddComponent<HoneyDrops.Scripts.Items.Item>();
        board.GetSquare(0, 2)!.Item = piece;
        // With a piece in row 2 the search ends at row 1, although row 3 beyond it is still empty.
        Assert.Same(board.GetSquare(0, 1), top.GetNextSquareRecursively(top));
    }

    [Fact]
    public void A_cell_below_a_block_that_cannot_be_left_has_a_solid_above_and_an_enter_cell_never_does()
    {
        var board = _world.Board(Levels.Plain(1, 5).With(0, 2, b => b.block = SquareTypes.SolidBlock), fill: false);

        // The block in row 2 cuts off the cells downstream of it, including row 4, which does not
        // touch it. Row 1 lies upstream and row 0 is the enter cell, so neither is affected.
        Assert.True(board.GetSquare(0, 3)!.IsHaveSolidAbove());
        Assert.True(board.GetSquare(0, 4)!.IsHaveSolidAbove());
        Assert.False(board.GetSquare(0, 1)!.IsHaveSolidAbove());
        Assert.False(board.GetSquare(0, 0)!.IsHaveSolidAbove());
    }
}
