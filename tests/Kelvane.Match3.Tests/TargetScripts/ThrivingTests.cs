/*
 * Checks how thriving blocks spread, first by calling SpreadAfterMove directly with moveID and
 * thrivingBlockDestroyed set by hand, then through a real drag. Thriving places the starting block
 * while the board is built, and ThrivingCells counts the cells that hold such a layer, so growth
 * shows as a rising count.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Level;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.TargetScripts;

/// <summary>Thriving blocks grow onto a neighbour once per move in which none of them was destroyed.</summary>
public sealed class ThrivingTests
{
    private static void Thriving(SquareBlocks block, int col, int row, (int Col, int Row) at)
    {
        if ((col, row) == at) block.block = SquareTypes.ThrivingBlock;
    }

    private static int ThrivingCells(PlayBoard board) =>
        board.Board.squaresArray.Count(s => s is not null && s.subSquares.Exists(l => l is ThrivingBlock));

    [Fact]
    public void A_block_grows_once_per_move_first_downward_and_not_in_a_move_that_destroyed_one()
    {
        using var board = new PlayBoard(3, ["1 2 3", "4 S 1", "2 3 4"], (b, c, r) => Thriving(b, c, r, (1, 1)));
        var block = (ThrivingBlock)board.At(1, 1).subSquares[0];
        var below = board.ItemAt(1, 2)!;

        board.Level.moveID = 1;
        block.SpreadAfterMove();
        Assert.IsType<ThrivingBlock>(board.At(1, 2).subSquares[0]);
        Assert.Null(board.At(1, 2).Item);
        Assert.False(board.At(1, 2).CanGoInto());
        board.Test.RunSeconds(0.6);
        Assert.False(below.SceneObject.ActiveSelf && below.square == board.At(1, 2));
        // moveID is still 1, so a second call within the same move adds nothing and the count
        // stays at 2.
        block.SpreadAfterMove();
        Assert.Equal(2, ThrivingCells(board));

        board.Test.RunSeconds(1);
        // A new moveID would allow growth again, but the destroyed flag holds it back for this
        // move.
        board.Level.thrivingBlockDestroyed = true;
        board.Level.moveID = 2;
        block.SpreadAfterMove();
        Assert.Equal(2, ThrivingCells(board));

        board.Level.thrivingBlockDestroyed = false;
        board.Level.moveID = 3;
        block.SpreadAfterMove();
        // The cell below is already taken, so this growth goes up to (1, 0).
        Assert.IsType<ThrivingBlock>(board.At(1, 0).subSquares[0]);
        Assert.Equal(3, ThrivingCells(board));
    }

    [Fact]
    public void After_a_real_move_one_block_has_grown()
    {
        using var board = new PlayBoard(3, ["3 2 1 S", "1 2 3 1", "1 4 3 4", "0 0 1 0"], (b, c, r) => Thriving(b, c, r, (3, 0)));
        // The swap turns row 3 from 0 0 1 0 into 0 0 0 1, a match well away from the thriving
        // block at (3, 0).
        board.Drag(3, 3, -1, 0);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Equal(2, ThrivingCells(board));
        Assert.IsType<ThrivingBlock>(board.At(3, 1).subSquares[0]);
    }
}
