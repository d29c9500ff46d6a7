/*
 * Sets off an area bomb on a 5 by 5 board, by destroying or tapping it, and compares the cleared
 * cells with a drawn picture. BonusProbe is created before the action, so that it records only
 * what the bomb changes.
 */
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>An area bomb alone clears its 3 by 3 block and the four cells two steps away in a straight line.</summary>
public sealed class AreaBombTests
{
    /// <summary>
    /// In the middle, 9 cells of the block and 4 beyond make 13. At the corner, 4 and 2 remain on
    /// the board, making 6.
    /// </summary>
    public static TheoryData<string, (int, int, string)[], string, int, int, string[]> Cases => new()
    {
        {
            "destroyed in the middle: 13 cells", [(2, 2, "P1")], "destroy", 2, 2,
            [". . x . .", ". x x x .", "x x x x x", ". x x x .", ". . x . ."]
        },
        {
            "tapped at the corner: what of it lies on the board", [(0, 0, "P2")], "tap", 0, 0,
            ["x x x . .", "x x . . .", "x . . . .", ". . . . .", ". . . . ."]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_area_bomb_clears_the_cells_of_its_case(string name, (int, int, string)[] tokens, string action, int col, int row, string[] cleared)
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5(tokens));
        var bomb = board.ItemAt(col, row)!;
        var probe = new BonusProbe(board);
        BonusProbe.Act(board, action, col, row);
        Assert.True(board.Test.RunUntil(() => !board.Pooler.IsOut(bomb.SceneObject), 2), board.Describe());
        Assert.True(cleared.SequenceEqual(probe.Picture()), name + ": " + string.Join(" / ", probe.Picture()));
        // Expects at least 10 points per cleared cell, leaving one cell out: 120 for 13 cells.
        Assert.True(probe.ScoreGained >= 10 * (cleared.Sum(r => r.Count(c => c == 'x')) - 1), name + " score " + probe.ScoreGained);
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }
}
