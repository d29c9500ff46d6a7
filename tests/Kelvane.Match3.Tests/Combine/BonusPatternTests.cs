/*
 * Compares two ways of finding matches: GetMatchesAround, which starts from one piece, and
 * CombineManager.GetCombines, which scans the whole board. Boards are drawn as shapes of colour 0
 * among fillers, and the tests read the bonus type and the pieces of the group found. No engine
 * time runs, so the finders see the board just as it was drawn. The two do not agree on every
 * shape: a lone square is a match only for the first.
 */
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Combine;

/// <summary>Every match shape makes the bonus of the pattern table, through both finders.</summary>
public sealed class BonusPatternTests
{
    /// <summary>'X' is a piece of colour 0; every other cell gets a filler colour that makes no line of its own.</summary>
    private static string[] Shape(params string[] rows) =>
        rows.Select((r, row) => string.Join(' ', r.Select((c, col) => c == 'X' ? "0" : ((col + 2 * row) % 4 + 1).ToString()))).ToArray();

    /// <summary>
    /// The number is the size of the group found, which need not be every X: the cross has five but
    /// yields a plain three. Where two runs meet, the shared piece counts once, so five crossing
    /// three gives 5 + 3 - 1 = 7. A longer run wins only at five: a four crossed by a three makes a
    /// package, not a striped piece.
    /// </summary>
    public static TheoryData<string, string[], ItemsTypes, int> Shapes => new()
    {
        { "three in a row", ["XXX..", ".....", ".....", ".....", "....."], ItemsTypes.NONE, 3 },
        { "four in a row", ["XXXX.", ".....", ".....", ".....", "....."], ItemsTypes.HORIZONTAL_STRIPED, 4 },
        { "four in a column", ["X....", "X....", "X....", "X....", "....."], ItemsTypes.VERTICAL_STRIPED, 4 },
        { "five in a row", ["XXXXX", ".....", ".....", ".....", "....."], ItemsTypes.MULTICOLOR, 5 },
        { "five in a column", [".X...", ".X...", ".X...", ".X...", ".X..."], ItemsTypes.MULTICOLOR, 5 },
        { "L", ["X....", "X....", "XXX..", ".....", "....."], ItemsTypes.PACKAGE, 5 },
        { "L turned", ["..XXX", "....X", "....X", ".....", "....."], ItemsTypes.PACKAGE, 5 },
        { "T", ["XXX..", ".X...", ".X...", ".....", "....."], ItemsTypes.PACKAGE, 5 },
        { "T upside down", [".....", "..X..", "..X..", ".XXX.", "....."], ItemsTypes.PACKAGE, 5 },
        { "cross", [".X...", "XXX..", ".X...", ".....", "....."], ItemsTypes.NONE, 3 },
        { "2 by 2", [".....", ".XX..", ".XX..", ".....", "....."], ItemsTypes.MARMALADE, 4 },
        { "2 by 2 with a tail", [".....", ".XXX.", ".XX..", ".....", "....."], ItemsTypes.MARMALADE, 5 },
        { "five crossing three", ["..X..", "XXXXX", "..X..", ".....", "....."], ItemsTypes.MULTICOLOR, 7 },
        { "T on its side with a longer stem", [".X...", "XXXX.", ".X...", ".....", "....."], ItemsTypes.PACKAGE, 6 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_local_finder_gives_the_bonus_of_the_shape(string name, string[] shape, ItemsTypes bonus, int pieces)
    {
        using var board = new PlayBoard(1, Shape(shape));
        // One piece of the shape is enough as a start; the finder has to reach the rest from
        // there.
        var start = board.Board.GetItems().First(i => i.color == 0);
        var combines = start.GetMatchesAround();
        var combine = Assert.Single(combines);
        // Compared through Assert.True so that a failure names the shape.
        Assert.True(bonus == combine.nextType, name + ": " + combine.nextType);
        Assert.Equal(pieces, combine.items.Count);
        Assert.All(combine.items, i => Assert.Equal(0, i.color));
    }

    public static TheoryData<string, string[], ItemsTypes> ScannedShapes => new()
    {
        { "three in a row", ["XXX..", ".....", ".....", ".....", "....."], ItemsTypes.NONE },
        { "four in a column", ["X....", "X....", "X....", "X....", "....."], ItemsTypes.VERTICAL_STRIPED },
        { "five in a row", ["XXXXX", ".....", ".....", ".....", "....."], ItemsTypes.MULTICOLOR },
        { "L", ["X....", "X....", "XXX..", ".....", "....."], ItemsTypes.PACKAGE },
        { "T", ["XXX..", ".X...", ".X...", ".....", "....."], ItemsTypes.PACKAGE },
    };

    [Theory]
    [MemberData(nameof(ScannedShapes))]
    public void The_board_scan_merges_crossing_runs_and_gives_the_same_bonus(string name, string[] shape, ItemsTypes bonus)
    {
        using var board = new PlayBoard(1, Shape(shape));
        var combine = Assert.Single(board.Level.CombineManager.GetCombines(board.Board));
        Assert.True(bonus == combine.nextType, name + ": " + combine.nextType);
        // In these shapes every X belongs to a run of three or more, so the group must hold them
        // all. Two unmerged runs of an L would already fail the check for a single group.
        Assert.Equal(shape.Sum(r => r.Count(c => c == 'X')), combine.items.Count);
    }

    [Fact]
    public void An_l_in_the_scan_is_one_group_three_across_and_three_down()
    {
        using var board = new PlayBoard(1, Shape("X....", "X....", "XXX..", ".....", "....."));
        var combine = Assert.Single(board.Level.CombineManager.GetCombines(board.Board));
        // The corner belongs to both runs, so the counts add up to 6 although the L has 5 pieces.
        Assert.Equal(3, combine.hCount);
        Assert.Equal(3, combine.vCount);
    }

    [Fact]
    public void Two_in_a_row_a_lone_square_in_the_scan_and_pieces_that_never_match_make_no_match()
    {
        using var pair = new PlayBoard(1, Shape("XX...", ".....", "....."));
        Assert.Empty(pair.Level.CombineManager.GetCombines(pair.Board));
        Assert.Empty(pair.Board.GetItems().First(i => i.color == 0).GetMatchesAround());

        // The same square gives a marmalade through the local finder, but the scan looks for runs
        // of three and finds only twos here.
        using var square = new PlayBoard(1, Shape(".XX..", ".XX..", "....."));
        Assert.Empty(square.Level.CombineManager.GetCombines(square.Board));

        // The ingredient stands where a third 0 would complete the row, and must not be taken as
        // one.
        using var ingredient = new PlayBoard(1, ["0 0 I", "1 2 3"]);
        Assert.Empty(ingredient.Level.CombineManager.GetCombines(ingredient.Board));
        Assert.Empty(ingredient.ItemAt(0, 0)!.GetMatchesAround());
    }

    /// <summary>
    /// The balloon's colour differs from the match, so it joins by its place below (1, 0). The
    /// search starts at (0, 0), which does not touch it, so a neighbour of any matched piece
    /// counts.
    /// </summary>
    [Fact]
    public void A_balloon_next_to_a_match_goes_with_it_and_always_reports_colour_seven()
    {
        using var board = new PlayBoard(1, ["0 0 0", "1 B 2"]);
        var balloon = board.ItemAt(1, 1)!;
        Assert.Equal(7, balloon.color);
        var combine = Assert.Single(board.ItemAt(0, 0)!.GetMatchesAround());
        Assert.Contains(balloon, combine.items);
    }

    [Fact]
    public void The_combo_counter_and_the_combo_colour_event_follow_the_local_finder()
    {
        using var board = new PlayBoard(1, ["2 2 2", "1 3 1"]);
        var colours = new List<int>();
        // The event is static, so the handler has to come off again in the finally block. Naming
        // colours.Add a second time works there, because delegates with the same target and method
        // are equal.
        HoneyDrops.Scripts.Core.LevelManager.OnComboColor += colours.Add;
        try
        {
            board.ItemAt(1, 0)!.GetMatchesAround();
            Assert.Equal(1, board.Level.combo);
            Assert.Equal([2], colours);
        }
        finally
        {
            HoneyDrops.Scripts.Core.LevelManager.OnComboColor -= colours.Add;
        }
    }
}
