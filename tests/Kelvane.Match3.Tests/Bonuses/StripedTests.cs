/*
 * Checks which cells a striped piece clears alone, in a pair, and when something stands in its
 * line. Each test sets up the board, takes the probe after the last piece is placed, fires the
 * bonus and reads the picture a fraction of a second later. The obstacle tests also look at the
 * cell and the piece in it, since a hit can be absorbed by a block while the piece stays.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Bonuses;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>A striped piece clears its line; with a second striped piece a cross, with an area bomb three rows and columns.</summary>
public sealed class StripedTests
{
    /// <summary>
    /// Pictures go by starting cells. In the plain swap the striped piece started at (1, 1) and
    /// fires in row 2, while the plain piece from (1, 2) moves up out of the line, hence the gap
    /// there. With an area bomb the lines centre on the cell where that bomb ends: (1, 2) gives
    /// rows 1 to 3 and columns 0 to 2, and (1, 0) loses the row above the board.
    /// </summary>
    public static TheoryData<string, (int, int, string)[], string, int, int, string[]> Cases => new()
    {
        {
            "horizontal destroyed in the middle", [(2, 2, "H1")], "destroy", 2, 2,
            [". . . . .", ". . . . .", "x x x x x", ". . . . .", ". . . . ."]
        },
        {
            "vertical destroyed at the corner", [(0, 0, "V1")], "destroy", 0, 0,
            ["x . . . .", "x . . . .", "x . . . .", "x . . . .", "x . . . ."]
        },
        {
            "horizontal tapped on the bottom edge", [(4, 4, "H1")], "tap", 4, 4,
            [". . . . .", ". . . . .", ". . . . .", ". . . . .", "x x x x x"]
        },
        {
            "horizontal swapped with a plain piece (which moves up and survives)", [(1, 1, "H3")], "down", 1, 1,
            [". . . . .", ". x . . .", "x . x x x", ". . . . .", ". . . . ."]
        },
        {
            "two horizontals: a cross where the dragged one ends", [(1, 2, "H1"), (2, 2, "H2")], "right", 1, 2,
            [". . x . .", ". . x . .", "x x x x x", ". . x . .", ". . x . ."]
        },
        {
            "horizontal and vertical: a cross", [(3, 0, "V1"), (3, 1, "H2")], "down", 3, 0,
            [". . . x .", "x x x x x", ". . . x .", ". . . x .", ". . . x ."]
        },
        {
            "with an area bomb: three rows and three columns", [(1, 2, "H1"), (2, 2, "P2")], "right", 1, 2,
            ["x x x . .", "x x x x x", "x x x x x", "x x x x x", "x x x . ."]
        },
        {
            "with an area bomb at the edge: fewer lines", [(0, 0, "P1"), (1, 0, "V2")], "right", 0, 0,
            ["x x x x x", "x x x x x", "x x x . .", "x x x . .", "x x x . ."]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_striped_piece_clears_the_cells_of_its_case(string name, (int, int, string)[] tokens, string action, int col, int row, string[] cleared)
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5(tokens));
        var probe = new BonusProbe(board);
        BonusProbe.Act(board, action, col, row);
        board.Test.RunSeconds(0.7);
        Assert.True(cleared.SequenceEqual(probe.Picture()), name + ": " + string.Join(" / ", probe.Picture()));
        var destroyed = cleared.Sum(r => r.Count(c => c == 'x'));
        // Only plain pieces are counted on: a single row marks 5 cells, one of them the striped
        // piece, so at least 40 points are due.
        Assert.True(probe.ScoreGained >= 10 * (destroyed - tokens.Length), name + " score " + probe.ScoreGained);
        var sounds = ((RecordingLevelShell)board.Level.sounds).Calls;
        Assert.Contains(sounds, s => s is "sound " + BonusSounds.strippedExplosion or "sound " + BonusSounds.explosion2);
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }

    [Fact]
    public void A_lamp_and_a_box_cell_in_the_line_keep_their_pieces_and_lose_a_layer()
    {
        var rows = BonusProbe.Quiet5((2, 2, "H1"));
        using var board = new PlayBoard(5, rows, (b, col, row) =>
        {
            if (col == 4 && row == 2) b.block = SquareTypes.BoxBlock;
        });
        // The box cell gets its piece after the board is built. This and the lamp must be in place
        // before the probe is taken, or it would compare against the wrong pieces.
        board.Place(4, 2, "2");
        var lamp = board.At(0, 2).GenItem(false, ItemsTypes.LAMP, -1)!;
        var boxed = board.ItemAt(4, 2)!;
        var probe = new BonusProbe(board);
        board.ItemAt(2, 2)!.DestroyItem();
        board.Test.RunSeconds(0.5);
        Assert.Equal(". x x x .", probe.Picture()[2]);
        Assert.Same(lamp, board.ItemAt(0, 2));
        Assert.Same(boxed, board.ItemAt(4, 2));
        // The box took the hit in place of the piece: the block is gone from the cell, and the
        // same piece is still in it.
        Assert.Equal(SquareTypes.EmptySquare, board.At(4, 2).type);
    }

    /// <summary>
    /// The ring at (3, 2) changes the line on both sides. The cells from the striped piece to the
    /// ring go, the ring included, while (4, 2) behind it and (0, 2) on the other side stay.
    /// </summary>
    [Fact]
    public void An_activated_piece_with_a_swim_ring_two_cells_right_clears_only_up_to_the_ring()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((1, 2, "H1")));
        board.At(3, 2).GenItem(false, ItemsTypes.SWIMRING, -1);
        var probe = new BonusProbe(board);
        board.ItemAt(1, 2)!.DoubleClick();
        board.Test.RunSeconds(0.5);
        Assert.Equal(". x x x .", probe.Picture()[2]);
    }

    [Fact]
    public void A_striped_piece_in_a_rope_cell_does_not_fire_and_the_rope_takes_the_hit()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5(), (b, col, row) =>
        {
            if (col == 2 && row == 2) b.block = SquareTypes.RopeBlock;
        });
        var striped = board.Place(2, 2, "H1")!;
        var probe = new BonusProbe(board);
        striped.DestroyItem();
        board.Test.RunSeconds(0.5);
        // No cell may be marked, not even the striped piece's own. A line that fired in spite of
        // the rope would show up in row 2.
        Assert.All(probe.Picture(), r => Assert.Equal(". . . . .", r));
        Assert.Same(striped, board.ItemAt(2, 2));
        Assert.Equal(SquareTypes.EmptySquare, board.At(2, 2).type);
    }
}
