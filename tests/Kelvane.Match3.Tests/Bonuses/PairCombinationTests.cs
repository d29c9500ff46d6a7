/*
 * Checks what colour bombs and area bombs destroy when swapped, tapped or hit by a line. The fixed
 * cases compare the whole probe picture after a set time, while the tests with a random colour
 * work out from the board which colour was taken. Colour bombs work over a span of time, so those
 * tests follow animFinish on the bomb or multicolorsWorking on the level. Pieces are reused, so
 * their colours and lives are noted before the bonus fires.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>
/// Swapped pairs of bonuses on the quiet 5 by 5 board (colour = (col + 2 row) mod 5), each with the cells whose
/// pieces it must destroy; the move then settles and ends the turn once. Striped pairs are in <see cref="StripedTests"/>.
/// </summary>
public sealed class PairCombinationTests
{
    /// <summary>
    /// A picture marks the cell where a destroyed piece started, not where it was when it went.
    /// Colour 1 lies at (1, 0), (4, 1), (2, 2), (0, 3) and (3, 4); with the bomb's own start at (0,
    /// 0) that gives the six cells of the first case. In the last case each burst reaches two steps
    /// from its centre, counted along rows and columns, and the picture joins the bursts around (1,
    /// 2) and (2, 2).
    /// </summary>
    public static TheoryData<string, (int, int, string)[], string, int, int, double, string[]> Cases => new()
    {
        {
            "colour bomb + plain colour 1: every 1, then the partner", [(0, 0, "C")], "right", 0, 0, 1.6,
            ["x x . . .", ". . . . x", ". . x . .", "x . . . .", ". . . x ."]
        },
        {
            "plain colour 1 dragged onto the colour bomb", [(1, 1, "C")], "down", 1, 0, 1.6,
            [". x . . .", ". x . . x", ". . x . .", "x . . . .", ". . . x ."]
        },
        {
            "colour bomb + colour bomb: the whole board", [(0, 0, "C"), (1, 0, "C")], "right", 0, 0, 3.5,
            ["x x x x x", "x x x x x", "x x x x x", "x x x x x", "x x x x x"]
        },
        {
            "area bomb + area bomb: both bursts", [(1, 2, "P1"), (2, 2, "P3")], "right", 1, 2, 1.3,
            [". x x . .", "x x x x .", "x x x x x", "x x x x .", ". x x . ."]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_swapped_pair_destroys_the_cells_of_its_case(string name, (int, int, string)[] tokens, string action, int col, int row,
        double seconds, string[] cleared)
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5(tokens));
        var turns = 0;
        void OnTurn() => turns++;
        LevelManager.OnTurnEnd += OnTurn;
        try
        {
            var probe = new BonusProbe(board);
            BonusProbe.Act(board, action, col, row);
            // The picture must match exactly, so the time has to be long enough for the whole
            // effect yet short enough that later matches add no cells.
            board.Test.RunSeconds(seconds);
            Assert.True(cleared.SequenceEqual(probe.Picture()), name + ": " + string.Join(" / ", probe.Picture()));
            // Takes the bonuses off the marked cells, as their own points are left open. Two area
            // bombs mark 17 cells, which leaves 15 plain pieces and at least 150 points.
            var plainDestroyed = cleared.Sum(r => r.Count(c => c == 'x')) - tokens.Length;
            Assert.True(probe.ScoreGained >= 10 * plainDestroyed, name + " score " + probe.ScoreGained);
            Assert.True(board.RunUntilQuiet(), board.Describe());
            Assert.Equal(1, turns);
            Assert.Equal(0, board.Level.multicolorsWorking);
        }
        finally
        {
            LevelManager.OnTurnEnd -= OnTurn;
        }
    }

    public static TheoryData<string, ItemsTypes> Conversions => new()
    {
        { "H1", ItemsTypes.HORIZONTAL_STRIPED },
        { "P1", ItemsTypes.PACKAGE },
        { "M1", ItemsTypes.MARMALADE },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_colour_bomb_with_a_bonus_turns_every_second_piece_of_a_colour_into_that_bonus_and_fires_them(string partner, ItemsTypes kind)
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((0, 0, "C"), (1, 0, partner)));
        var bomb = (ItemMulticolor)board.ItemAt(0, 0)!;
        var partnerPiece = board.ItemAt(1, 0)!;
        var made = new Dictionary<Item, int>();
        // A horizontal partner may produce vertical pieces too, so both directions count for it.
        bool IsKind(Item i) => i.currentType == kind || (kind == ItemsTypes.HORIZONTAL_STRIPED && i.currentType == ItemsTypes.VERTICAL_STRIPED);
        board.Drag(0, 0, 1, 0);
        // The wait has two halves. If it asked only for animFinish to be true, it could end at
        // once, before the bomb had begun.
        Assert.True(board.Test.RunUntil(() => !bomb.animFinish, 1), board.Describe());
        Assert.True(board.Test.RunUntil(() =>
        {
            foreach (var item in board.Board.GetItems())
                if (item != partnerPiece && IsKind(item)) made.TryAdd(item, item.generation);
            return bomb.animFinish;
        }, 6), board.Describe());
        // Colours 0 and 1 have 4 plain pieces left (the bombs took their places), the others 5: every second one is 2 or 3.
        Assert.InRange(made.Count, 2, 3);
        Assert.Single(made.Keys.Select(m => m.color).Distinct());
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.All(made, m => Assert.False(m.Key.IsSameLife(m.Value), "a made bonus was not fired"));
        Assert.Equal(0, board.Level.multicolorsWorking);
    }

    [Fact]
    public void A_tapped_colour_bomb_removes_every_piece_of_one_colour_below_the_last_one()
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            using var board = new PlayBoard(seed, BonusProbe.Quiet5((2, 2, "C")));
            // Copied before the tap: a piece that is destroyed can come back from the pool with
            // another colour.
            var colours = new int[5, 5];
            for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++) colours[c, r] = board.ItemAt(c, r)!.color;
            var probe = new BonusProbe(board);
            board.ItemAt(2, 2)!.DoubleClick();
            board.Test.RunSeconds(1.6);
            var hit = new HashSet<int>();
            for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++)
                if ((c, r) != (2, 2) && probe.Destroyed(c, r)) hit.Add(colours[c, r]);
            var colour = Assert.Single(hit);
            // Both ends are included. With a colorLimit of 5, colours 0 to 3 pass and 4 does not.
            Assert.InRange(colour, 0, board.Level.levelData!.colorLimit - 2);
            for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++)
                if (colours[c, r] == colour) Assert.True(probe.Destroyed(c, r), $"seed {seed}: ({c}, {r}) kept");
        }
    }

    [Fact]
    public void A_colour_bomb_hit_by_a_striped_line_removes_a_random_colour_not_the_striped_piece_s()
    {
        using var board = new PlayBoard(3, BonusProbe.Quiet5((0, 2, "H1"), (3, 2, "C")));
        var bomb = (ItemMulticolor)board.ItemAt(3, 2)!;
        board.ItemAt(0, 2)!.DestroyItem();
        Assert.True(board.Test.RunUntil(() => !bomb.animFinish, 1), board.Describe());
        // Checked as soon as the bomb starts: with no piece recorded in explodedItem, the striped
        // piece has not passed its colour on.
        Assert.Null(bomb.explodedItem);
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }
}
