/*
 * Follows single pieces through colour choice, destruction, replacement by a bonus, pooling and
 * swapping. Each test draws a small board as text for PlayBoard, with a fixed seed, triggers an
 * action and, where the outcome takes time, advances the test clock with RunFrame or RunSeconds.
 * Pieces are pooled and come back as the same object, so some tests compare references or the
 * generation number to tell a new life from the old one.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;

namespace Kelvane.Match3.Tests.Items;

/// <summary>A piece's life: its colour, its destruction in two steps, its turn into a bonus, its return to the pool.</summary>
public sealed class ItemLifeTests
{
    [Fact]
    public void A_new_piece_never_completes_a_line_of_three_unless_only_one_colour_would_be_left()
    {
        using var board = new PlayBoard(3, ["2 2 .", "1 3 4"]);
        var cell = board.At(2, 0);
        // The empty cell has two 2s to its left and a single 4 below, hence the counts 2 and 1.
        Assert.Equal(2, cell.GetMatchColorAround(2));
        Assert.Equal(1, cell.GetMatchColorAround(4));
        // The colour limit of 5 allows 0 to 4, and 2 would complete the top row, so four colours
        // remain; 300 draws make it practically certain that each appears.
        var drawn = Enumerable.Range(0, 300).Select(_ => ColorGenerator.GenColor(cell)).ToHashSet();
        Assert.DoesNotContain(2, drawn);
        Assert.Equal([0, 1, 3, 4], drawn.Order());

        using var two = new PlayBoard(3, ["1 1 .", "0 0 2"]);
        // With only 0 and 1 allowed, ruling out the 1 that completes the row would leave a single
        // colour, so both must stay possible.
        two.Level.levelData!.colorLimit = 2;
        var anyColour = Enumerable.Range(0, 300).Select(_ => ColorGenerator.GenColor(two.At(2, 0))).ToHashSet();
        Assert.Equal([0, 1], anyColour.Order());
    }

    [Fact]
    public void A_piece_in_a_rope_cell_survives_and_the_rope_loses_its_layer()
    {
        using var board = new PlayBoard(3, ["1 2 3", "2 3 1"], (b, col, row) =>
        {
            if (col == 1 && row == 1) b.block = SquareTypes.RopeBlock;
        });
        var cell = board.At(1, 1);
        var piece = board.Place(1, 1, "3")!;
        Assert.Equal(SquareTypes.RopeBlock, cell.type);
        piece.DestroyItem();
        // The hit is taken by the rope, so the piece is not marked as destroying; the cell turns
        // into an empty square in the frames that follow.
        Assert.False(piece.destroying);
        board.Test.RunSeconds(0.5);
        Assert.Same(piece, cell.Item);
        Assert.Equal(SquareTypes.EmptySquare, cell.type);
        Assert.True(cell.CanGoOut());
    }

    [Fact]
    public void A_destroyed_piece_with_a_pending_bonus_leaves_that_bonus_in_its_colour_and_goes_back_to_the_pool()
    {
        using var board = new PlayBoard(3, ["1 2 3", "2 3 1"]);
        var piece = board.ItemAt(1, 0)!;
        var score = LevelManager.Score;
        // The pending type has to be set before DestroyItem, since the destruction is what leaves
        // the bonus behind. The piece has colour 2, which the bonus must inherit.
        piece.NextType = ItemsTypes.PACKAGE;
        piece.DestroyItem(true);
        board.Test.RunSeconds(0.2);
        var bonus = board.ItemAt(1, 0)!;
        Assert.Equal(ItemsTypes.PACKAGE, bonus.currentType);
        Assert.Equal(2, bonus.color);
        Assert.True(bonus.dontDestroyForThisCombine);
        Assert.False(board.Pooler.IsOut(piece.SceneObject));
        Assert.Equal(score + 10, LevelManager.Score);
    }

    [Fact]
    public void A_bonus_just_made_by_a_combination_survives_destruction_for_half_a_second()
    {
        using var board = new PlayBoard(3, ["1 2 3", "2 3 1"]);
        board.ItemAt(0, 0)!.SetType(ItemsTypes.HORIZONTAL_STRIPED);
        board.Test.RunSeconds(0.15);
        var bonus = board.ItemAt(0, 0)!;
        Assert.Equal(ItemsTypes.HORIZONTAL_STRIPED, bonus.currentType);
        bonus.DestroyItem();
        // The first DestroyItem falls inside the protected time and has no effect. Once 0.9
        // seconds have cleared dontDestroyForThisCombine, the same call works.
        Assert.False(bonus.destroying);
        board.Test.RunSeconds(0.9);
        Assert.False(bonus.dontDestroyForThisCombine);
        bonus.DestroyItem();
        Assert.True(bonus.destroying);
    }

    [Fact]
    public void An_ingredient_is_destroyed_only_where_its_cell_has_no_next_cell()
    {
        // The first ingredient has a cell below it to flow into; the second lies in the bottom
        // row, where the flow ends.
        using var board = new PlayBoard(3, ["I 2", "1 I"]);
        var high = board.ItemAt(0, 0)!;
        var low = board.ItemAt(1, 1)!;
        high.DestroyItem();
        low.DestroyItem();
        Assert.False(high.destroying);
        Assert.True(low.destroying);
    }

    [Fact]
    public void The_pool_hands_out_what_was_put_back_and_logs_both_ways_when_asked()
    {
        using var board = new PlayBoard(3, ["1 2"]);
        board.Pooler.debug = true;
        var piece = board.ItemAt(0, 0)!;
        var life = piece.generation;
        // The return to the pool is immediate: the cell is empty and the object inactive without a
        // frame being run.
        ItemBehaviour.OnDestroyItem(piece);
        Assert.Null(board.ItemAt(0, 0));
        Assert.False(piece.SceneObject.ActiveSelf);
        var again = board.At(0, 0).GenItem(false, ItemsTypes.NONE, 3)!;
        Assert.Same(piece, again);
        // The object is the same but its generation has gone up by one, which lets code holding an
        // old reference notice the reuse.
        Assert.Equal(life + 1, again.generation);
        Assert.True(board.Test.Logs.Contains(" pooled"));
        Assert.True(board.Test.Logs.Contains(" unpooled"));
        // The two out are the untouched second piece and the one just handed out again.
        Assert.Equal(2, board.Pooler.OutCount("Item"));
        Assert.Null(board.Pooler.GetPooledObject("NO_SUCH_TAG"));
    }

    [Fact]
    public void A_delayed_destruction_of_a_piece_reused_meanwhile_leaves_the_new_occupant_alone()
    {
        using var board = new PlayBoard(3, ["1 2 3", "2 3 1"]);
        var piece = board.ItemAt(0, 0)!;
        DestroyingPipeline.Instance.DestroyItems([piece], new Delays { before = 0.5f });
        // One frame lets the pipeline take up the request, and the piece is then pooled well
        // before the 0.5 second delay ends.
        board.Test.RunFrame();
        ItemBehaviour.OnDestroyItem(piece);
        var occupant = board.At(2, 1).Item!;
        ItemBehaviour.OnDestroyItem(occupant);
        var reused = board.At(2, 1).GenItem(false, ItemsTypes.NONE, 4)!;
        // Two pieces were just returned and the pool may hand out either. If it is the one
        // awaiting destruction, the pipeline holds a reference to an object that now lives in
        // another cell.
        Assert.True(reused == piece || reused == occupant);
        board.Test.RunSeconds(1.0);
        Assert.Same(reused, board.ItemAt(2, 1));
        Assert.False(reused.destroying);
        Assert.False(DestroyingPipeline.THIS!.IsBusy);
    }

    [Fact]
    public void A_swap_whose_piece_was_destroyed_meanwhile_moves_nothing_and_reopens_input()
    {
        using var board = new PlayBoard(3, ["0 3 0 0", "1 0 2 3", "2 3 1 2"]);
        var other = board.ItemAt(1, 0)!;
        // The drag lifts the 0 into the top row, where it would complete 0 0 0 0, so only the loss
        // of the other piece can stop this swap from counting.
        board.Drag(1, 1, 0, -1);
        board.Test.RunFrame();
        ItemBehaviour.OnDestroyItem(other);
        var newcomer = board.At(3, 2).GenItem(false, ItemsTypes.NONE, 4);
        board.Test.RunSeconds(1.0);
        Assert.False(board.Level.DragBlocked);
        Assert.Equal(0, board.Level.moveID);
        // The pool may hand back the very object the swap was moving; in that case it must stay in
        // its new cell.
        if (newcomer == other) Assert.Same(newcomer, board.ItemAt(3, 2));
    }
}
