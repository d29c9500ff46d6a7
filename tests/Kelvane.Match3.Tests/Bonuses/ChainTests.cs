/*
 * Destroys one bonus on a quiet 5 by 5 board and checks that the bonuses in its path fire too.
 * Each test builds the board, takes a BonusProbe snapshot, makes the first hit and lets engine
 * time run before it compares cells or score. The snapshot must come before the hit, because a
 * piece counts as destroyed only against the life recorded then.
 */
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>Bonuses hit by other bonuses fire in turn, each piece destroyed (and scored) once, and the move ends.</summary>
public sealed class ChainTests
{
    /// <summary>
    /// The pictures are lower bounds: a cell marked "." may be destroyed as well. The last case
    /// demands only column 1 and leaves open what the two bombs add.
    /// </summary>
    public static TheoryData<string, (int, int, string)[], int, int, string[]> Cases => new()
    {
        {
            "a row hits a column that hits a balloon", [(0, 2, "H1"), (3, 2, "V2"), (3, 0, "B")], 0, 2,
            [". . x x x", ". . . x .", "x x x x x", ". . . x .", ". . . x ."]
        },
        {
            "two striped pieces in one row hit each other", [(1, 2, "H1"), (3, 2, "H2")], 1, 2,
            [". . . . .", ". . . . .", "x x x x x", ". . . . .", ". . . . ."]
        },
        {
            "a column hits a colour bomb that hits an area bomb", [(1, 0, "V1"), (1, 3, "C"), (4, 4, "P2")], 1, 0,
            [". x . . .", ". x . . .", ". x . . .", ". x . . .", ". x . . ."]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_chain_destroys_each_piece_once_and_settles(string name, (int, int, string)[] tokens, int col, int row, string[] atLeast)
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5(tokens));
        var probe = new BonusProbe(board);
        board.ItemAt(col, row)!.DestroyItem();
        board.Test.RunSeconds(1.2);
        var picture = probe.Picture();
        // A space separates the cells of a picture row, so column c is the character at 2 * c.
        for (var r = 0; r < 5; r++)
        for (var c = 0; c < 5; c++)
            if (atLeast[r][2 * c] == 'x') Assert.True(probe.Destroyed(c, r), $"{name}: ({c}, {r}) kept: {string.Join(" / ", picture)}");
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Equal(0, board.Level.multicolorsWorking);
        Assert.Empty(board.Level.StopFall);
    }

    [Fact]
    public void Two_striped_pieces_hitting_each_other_score_each_destroyed_piece_once()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((1, 2, "H1"), (3, 2, "H2"), (4, 2, "V3")));
        var probe = new BonusProbe(board);
        board.ItemAt(1, 2)!.DestroyItem();
        board.Test.RunSeconds(0.15);
        var destroyed = probe.Picture().Sum(r => r.Count(c => c == 'x'));
        Assert.InRange(destroyed, 7, 25);
        // A piece hit by both rows and scored twice would lift the gain above 10 per destroyed
        // piece. The range check before it keeps this from passing as 0 = 0.
        Assert.Equal(10 * destroyed, probe.ScoreGained);
    }
}
