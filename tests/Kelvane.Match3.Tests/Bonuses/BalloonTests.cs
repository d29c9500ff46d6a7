/*
 * Destroys balloons and steps the clock around the delay before the burst. While a burst is
 * pending, Level.StopFall has an entry that holds the board; it must be empty again once the burst
 * is done or cut off. The last two tests cover a balloon saved by a rope and one reused from the
 * pool.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>The balloon bursts 0.35 s after it is destroyed, clearing its 3 by 3 block; the board does not fall meanwhile.</summary>
public sealed class BalloonTests
{
    /// <summary>
    /// In the middle the block has all 9 cells; in the bottom left corner only 4 are on the board.
    /// </summary>
    public static TheoryData<int, int, string[]> Places => new()
    {
        { 2, 2, [". . . . .", ". x x x .", ". x x x .", ". x x x .", ". . . . ."] },
        { 0, 4, [". . . . .", ". . . . .", ". . . . .", "x x . . .", "x x . . ."] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_destroyed_balloon_bursts_its_block_after_0_35_s_holding_the_fall_meanwhile(int col, int row, string[] cleared)
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((col, row, "B")));
        var probe = new BonusProbe(board);
        board.ItemAt(col, row)!.DestroyItem();
        // At 0.25 s the burst is still 0.1 s away, so the fall is held but nothing is cleared.
        board.Test.RunSeconds(0.25);
        Assert.NotEmpty(board.Level.StopFall);
        Assert.DoesNotContain(probe.Picture(), r => r.Contains('x'));
        board.Test.RunSeconds(1.0);
        Assert.True(cleared.SequenceEqual(probe.Picture()), string.Join(" / ", probe.Picture()));
        Assert.Empty(board.Level.StopFall);
        // At least 10 points for each cleared cell but one: 80 in the middle, 30 in the corner.
        Assert.True(probe.ScoreGained >= 10 * (cleared.Sum(r => r.Count(c => c == 'x')) - 1));
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }

    [Fact]
    public void A_balloon_in_a_rope_cell_only_removes_the_rope()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5(), (b, col, row) =>
        {
            if (col == 2 && row == 2) b.block = SquareTypes.RopeBlock;
        });
        var balloon = board.Place(2, 2, "B")!;
        var probe = new BonusProbe(board);
        // The rope takes the hit in place of the balloon, so no burst follows, even well after
        // 0.35 s.
        balloon.DestroyItem();
        board.Test.RunSeconds(1.2);
        Assert.All(probe.Picture(), r => Assert.Equal(". . . . .", r));
        Assert.Same(balloon, board.ItemAt(2, 2));
        Assert.Equal(SquareTypes.EmptySquare, board.At(2, 2).type);
        Assert.Empty(board.Level.StopFall);
    }

    [Fact]
    public void A_pooled_balloon_whose_burst_was_cut_off_bursts_normally_when_reused()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((2, 2, "B")));
        var balloon = board.ItemAt(2, 2)!;
        balloon.DestroyItem();
        board.Test.RunSeconds(0.2);
        Assert.NotEmpty(board.Level.StopFall);
        // Empties the cell and returns the balloon at 0.2 s, before it bursts. Its hold on the
        // fall must go with it, or the board would stay stuck.
        board.At(2, 2).Item = null;
        ItemBehaviour.OnDestroyItem(balloon);
        Assert.Empty(board.Level.StopFall);

        var reused = board.Place(2, 2, "B")!;
        // Getting the same object back matters: a new balloon could not show whether the
        // unfinished burst left anything behind.
        Assert.Same(balloon, reused);
        var probe = new BonusProbe(board);
        reused.DestroyItem();
        board.Test.RunSeconds(1.2);
        Assert.Equal([". . . . .", ". x x x .", ". x x x .", ". x x x .", ". . . . ."], probe.Picture());
        Assert.Empty(board.Level.StopFall);
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }
}
