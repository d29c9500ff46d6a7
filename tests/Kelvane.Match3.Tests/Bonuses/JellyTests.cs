using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>Bonuses on jelly levels: what they report for the jelly to spread, and where their flights go.</summary>
public sealed class JellyTests
{
    /// <summary>Colour 1 of the quiet board, the colour bomb's partner: the cells the swap below clears.</summary>
    private static readonly (int, int)[] s_colourOneCells = [(0, 0), (1, 0), (4, 1), (2, 2), (0, 3), (3, 4)];

    public static TheoryData<string, int, int, bool> Swaps => new()
    {
        // jelly cell, whether the colour bomb's report holds every cell it cleared (else only its own cell)
        { "jelly under the colour bomb", 0, 0, true },
        { "jelly under its partner", 1, 0, true },
        { "jelly elsewhere on the board", 3, 3, false },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_colour_bomb_swapped_on_jelly_reports_every_cell_it_cleared(string name, int jellyCol, int jellyRow, bool spreads)
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((0, 0, "C")), (b, col, row) =>
        {
            if ((col, row) == (jellyCol, jellyRow)) b.block = SquareTypes.JellyBlock;
        });
        var goal = new FixedGoal();
        board.Level.levelData!.targetObject = goal;
        var bomb = (ItemMulticolor)board.ItemAt(0, 0)!;
        board.Drag(0, 0, 1, 0);
        Assert.True(board.Test.RunUntil(() => !bomb.animFinish, 1), board.Describe());
        Assert.True(board.Test.RunUntil(() => bomb.animFinish, 3), board.Describe());

        // The swap put the bomb at (1, 0); its walk reports first its own cell, which it holds until the walk ends.
        var report = Assert.Single(goal.Reports, r => r[0] == (1, 0));
        (int, int)[] expected = spreads ? s_colourOneCells : [(1, 0)];
        Assert.True(expected.Order().SequenceEqual(report.Distinct().Order()), name + ": " + string.Join(" ", report));
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }

    [Fact]
    public void Flights_launched_from_a_jelly_cell_choose_again_among_pieces_on_cells_without_jelly()
    {
        // Jelly everywhere but the bottom row; no goal, so each flight first claims a random piece.
        using var board = new PlayBoard(5, BonusProbe.Quiet5((2, 1, "M1")), (b, _, row) =>
        {
            if (row < 4) b.block = SquareTypes.JellyBlock;
        });
        var marmalade = (ItemMarmalade)board.ItemAt(2, 1)!;
        marmalade.DestroyItem();
        board.Test.RunSeconds(0.1);
        var flights = marmalade.marmalades;
        Assert.All(flights, f => Assert.True(f.setJelly));
        var launchedAt = board.Test.Engine.Time.Time;
        Assert.True(board.Test.RunUntil(() => board.Test.Engine.Time.Time - launchedAt > 1.6, 3));

        // Mid-flight, every first target goes: each flight chooses again by the jelly rule.
        var first = flights.Select(f => f.TargetItem?.GetItem).OfType<Item>().Select(t => (piece: t, life: t.generation)).ToList();
        Assert.Equal(flights.Count, first.Count);
        foreach (var (piece, _) in first) piece.DestroyItem();
        bool IsFirst(Item t) => first.Exists(f => f.piece == t && t.IsSameLife(f.life));
        Assert.True(board.Test.RunUntil(() => flights.All(f => f.TargetItem?.GetItem is { } t && !IsFirst(t)), 1), board.Describe());
        Assert.All(flights, f => Assert.False(f.TargetItem!.GetItem!.square!.HasJelly(), $"a flight chose {f.TargetItem.GetItem.square} on jelly"));
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }
}
