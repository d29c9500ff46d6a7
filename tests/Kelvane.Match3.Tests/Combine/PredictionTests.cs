/*
 * Checks BonusItemPrediction, which looks for a swap that would produce a match of the wanted kind
 * without leaving the board changed. Boards are given as rows from the top, and a cell is written
 * as column, row. IsItemPredicted returns the pieces of the match plus the swap partner, or an
 * empty list, and also hands a hint to the AI component. GetConditionByType decides whether a
 * match's nextType fits the wanted kind.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Objects;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Combine;

/// <summary>The what-if prediction: which one swap would make a match of a wanted kind, with the hint it sets.</summary>
public sealed class PredictionTests
{
    /// <summary>Swapping (2,3) and (3,3) completes the bottom row of 0s; nothing else matches.</summary>
    private static readonly string[] s_oneMove = ["3 2 1 2", "1 2 3 1", "1 4 3 4", "0 0 1 0"];

    /// <summary>(2,1) with its right neighbour makes three 0s; (2,0) with the piece below makes four.</summary>
    private static readonly string[] s_threeOrFour = ["2 3 0 4 1", "0 0 1 0 2", "3 4 2 1 3"];

    /// <summary>
    /// Sorting makes the comparison independent of the order in which the pieces are returned. Each
    /// piece must still have its square.
    /// </summary>
    private static string Cells(List<Item> items) =>
        string.Join(" ", items.Select(i => $"{i.square!.col},{i.square.row}").Order(StringComparer.Ordinal));

    /// <summary>
    /// A plain match is asked for with NONE, so on s_threeOrFour the run of four does not qualify
    /// and the right swap is taken. Asking for a striped kind gives five cells: the four 0s and the
    /// 1 at (2,1) that gives way.
    /// </summary>
    public static TheoryData<string, string[], ItemsTypes, string> Cases => new()
    {
        { "a plain match", s_oneMove, ItemsTypes.NONE, "0,3 1,3 2,3 3,3" },
        { "the plain match of the right swap", s_threeOrFour, ItemsTypes.NONE, "0,1 1,1 2,1 3,1" },
        { "a striped piece from the swap below (either striped kind)", s_threeOrFour, ItemsTypes.HORIZONTAL_STRIPED, "0,1 1,1 2,0 2,1 3,1" },
        { "no swap makes a colour bomb", s_threeOrFour, ItemsTypes.MULTICOLOR, "" },
        { "a board without moves", ["2 2 3 4", "3 1 4 0", "1 3 0 1", "4 2 4 3"], ItemsTypes.NONE, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_swap_making_the_wanted_match_gives_its_pieces_and_both_swapped_ones(string name, string[] rows, ItemsTypes wanted, string cells)
    {
        using var board = new PlayBoard(3, rows);
        var before = board.Picture();
        var found = BonusItemPrediction.IsItemPredicted(wanted);
        Assert.True(cells == Cells(found), name + ": " + Cells(found));
        // The search must put back whatever it tries, or the picture would differ.
        Assert.Equal(before, board.Picture());
        Assert.Contains(board.Test.Logs.Entries, e => e.Text == "prediction bonus..");
    }

    [Fact]
    public void The_piece_moving_into_the_match_becomes_the_hint_pointing_at_its_partner()
    {
        using var board = new PlayBoard(3, s_oneMove);
        // The hint is read from this component, so it has to exist before the prediction runs.
        var ai = new SceneObject("AI").AddComponent<AI>();
        BonusItemPrediction.IsItemPredicted(ItemsTypes.NONE);
        Assert.Same(board.ItemAt(3, 3), ai.TipItem);
        // The 0 at (3,3) moves left to (2,3), hence the direction (-1, 0).
        Assert.Equal(-1, ai.vDirection.X, 3);
        Assert.Equal(0, ai.vDirection.Y, 3);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void A_swap_across_a_border_is_not_predicted(bool border, int pieces)
    {
        using var board = new PlayBoard(3, s_oneMove);
        // The restriction lies on the side shared by (2,3) and (3,3), so the board's single useful
        // swap is lost and the result drops from four pieces to none.
        if (border) board.At(2, 3).SetSquareRestriction(Directions.Right);
        Assert.Equal(pieces, BonusItemPrediction.IsItemPredicted(ItemsTypes.NONE).Count);
    }

    [Fact]
    public void The_two_striped_kinds_count_as_one_and_other_kinds_must_be_equal()
    {
        // The full name is needed because the plain word Combine means this test namespace here.
        var horizontal = new HoneyDrops.Scripts.System.Combiner.Combine { nextType = ItemsTypes.HORIZONTAL_STRIPED };
        Assert.True(BonusItemPrediction.GetConditionByType(horizontal, ItemsTypes.VERTICAL_STRIPED));
        Assert.True(BonusItemPrediction.GetConditionByType(horizontal, ItemsTypes.HORIZONTAL_STRIPED));
        Assert.False(BonusItemPrediction.GetConditionByType(horizontal, ItemsTypes.NONE));
        Assert.False(BonusItemPrediction.GetConditionByType(new() { nextType = ItemsTypes.PACKAGE }, ItemsTypes.MARMALADE));
    }
}
