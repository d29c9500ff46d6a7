/*
 * Plays or simulates a match on a small jelly level and checks which cells hold jelly afterwards.
 * Board lays the jelly while the cells are made and attaches a jelly goal afterwards, so the goal
 * is counted from finished cells. Two tests drag a piece and wait for the board to settle, while
 * the third hands cells straight to the goal's CheckSquares. JellyRow turns a row into text for
 * comparison.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.TargetScripts;

/// <summary>On a jelly level, jelly under one cell of a match spreads to the match's other cells.</summary>
public sealed class JellySpreadTests
{
    /// <summary>A 4 by 4 board in play whose swap of (1, 3) upward matches row 2's last three cells, with jelly where <paramref name="jelly"/> says.</summary>
    private static PlayBoard Board(Func<int, int, bool> jelly, Action<SquareBlocks, int, int>? design = null)
    {
        var board = new PlayBoard(5, ["3 4 3 4", "4 2 0 3", "0 2 1 1", "3 1 4 2"], (b, col, row) =>
        {
            if (jelly(col, row)) b.block = SquareTypes.JellyBlock;
            design?.Invoke(b, col, row);
        });
        var level = board.Level.levelData!;
        // The goal must be described before LoadTargetObject and InitTargetObjects set it up. The
        // count of 1 is not what play starts from: with one jelly cell among 16, the first test
        // reads 15, the cells still without jelly.
        level.target = new TargetContainer { name = "JellyBlock", defaultTargets = ["JellyBlock"] };
        level.subTargetsContainers = [new SubTargetContainer { targetPrefab = "JellyBlock", count = 1 }];
        level.LoadTargetObject();
        level.InitTargetObjects();
        return board;
    }

    private static string JellyRow(PlayBoard board, int row) =>
        string.Join(' ', Enumerable.Range(0, 4).Select(col => board.At(col, row).HasJelly() ? "J" : "."));

    [Fact]
    public void A_match_with_one_jelly_cell_spreads_jelly_to_all_its_cells_and_the_panel_counts_down()
    {
        using var board = Board((col, row) => (col, row) == (3, 2));
        var goal = board.Level.levelData!.GetTargetObject()!;
        Assert.Equal(15, goal.subTargetContainers[0].count);

        // Moving the 1 at (1, 3) up turns row 2 from 0 2 1 1 into 0 1 1 1. Jelly from (3, 2)
        // reaches two new cells, so the count falls from 15 to 13 and amount stands at 3.
        board.Drag(1, 3, 0, -1);
        Assert.True(board.RunUntilQuiet(), board.Describe());

        Assert.Equal(". J J J", JellyRow(board, 2));
        Assert.Equal(". . . .", JellyRow(board, 1));
        Assert.Equal(13, goal.subTargetContainers[0].count);
        Assert.Equal(3, goal.amount);
        Assert.All(Enumerable.Range(1, 3), col => Assert.Equal(SquareTypes.JellyBlock, board.At(col, 2).subSquares[0].type));
        Assert.False(goal.IsTotalTargetReached());
    }

    [Fact]
    public void A_match_without_jelly_spreads_none()
    {
        // The jelly lies outside the match in row 2, so it has no part in the move and must stay
        // where it is.
        using var board = Board((col, row) => (col, row) == (0, 0));
        board.Drag(1, 3, 0, -1);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Equal(". . . .", JellyRow(board, 2));
        Assert.Equal("J . . .", JellyRow(board, 0));
    }

    [Fact]
    public void Jelly_goes_under_the_layers_of_a_cell_and_never_onto_holes_or_undestroyable_cells()
    {
        using var board = Board((col, row) => (col, row) == (0, 0), (b, col, row) =>
        {
            if ((col, row) == (1, 0)) b.block = SquareTypes.SugarSquare;
            if ((col, row) == (2, 0)) b.block = SquareTypes.UndestrBlock;
            if ((col, row) == (3, 0)) b.block = SquareTypes.NONE;
        });
        var goal = board.Level.levelData!.GetTargetObject()!;
        goal.CheckSquares([board.At(0, 0), board.At(1, 0), board.At(2, 0), board.At(3, 0)]);
        Assert.Equal("J J . .", JellyRow(board, 0));
        // Jelly goes in at index 0, beneath the sugar, and the cell's type stays that of its top
        // layer.
        Assert.Equal([SquareTypes.JellyBlock, SquareTypes.SugarSquare], board.At(1, 0).subSquares.Select(s => s.type));
        Assert.Equal(SquareTypes.SugarSquare, board.At(1, 0).type);
    }
}
