/*
 * Covers cells that a box or spoon keeps closed, and what happens to their contents when the last
 * layer goes. With no piece designed in, the cell holds an inactive HIDE_SLOT item, which returns
 * to the pool so that a piece can fall in. A piece designed into a spoon stays where it is and
 * becomes combinable. Cell builds and settles the board, and Refilled waits for the new piece.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Blocks;

/// <summary>Boxes and spoons hold a piece until their last layer goes; then the cell opens and pieces fall into it.</summary>
public sealed class HiddenSlotTests : IDisposable
{
    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A filled 3 by 4 board whose bottom middle cell (1, 3) is designed by <paramref name="design"/>.</summary>
    private Square Cell(Action<SquareBlocks> design)
    {
        var board = _world.Board(Levels.Plain(3, 4).With(1, 3, design));
        _world.Test.RunSeconds(0.5);
        return board.GetSquare(1, 3)!;
    }

    /// <summary>Runs until a piece has fallen into the cell and rests there.</summary>
    private Item Refilled(Square cell)
    {
        // Asking for type NONE rules out the hidden slot itself, and both fall flags must be off,
        // because a piece may already belong to the cell while it is still on its way.
        Assert.True(_world.Test.RunUntil(() => cell.Item is { falling: false, needFall: false, currentType: ItemsTypes.NONE }, 5));
        return cell.Item!;
    }

    [Fact]
    public void A_box_keeps_its_hidden_slot_until_its_last_layer_goes_and_then_the_cell_fills()
    {
        var cell = Cell(b => { b.block = SquareTypes.BoxBlock; b.blockLayer = 2; });
        var slot = cell.Item!;
        Assert.Equal(ItemsTypes.HIDE_SLOT, slot.currentType);
        Assert.False(slot.SceneObject.ActiveSelf);

        cell.DestroyBlock();
        // One layer is left, so the same slot stays in place and the cell still refuses pieces.
        Assert.Same(slot, cell.Item);
        Assert.Equal(SquareTypes.BoxBlock, cell.type);
        Assert.False(cell.CanGoInto());

        cell.DestroyBlock();
        Assert.Null(cell.Item);
        Assert.False(_world.Pooler.IsOut(slot.SceneObject));
        Assert.Equal(SquareTypes.EmptySquare, cell.type);
        Refilled(cell);
    }

    [Fact]
    public void A_spoon_frees_the_designed_piece_with_its_last_layer_and_the_piece_stays()
    {
        var cell = Cell(b =>
        {
            b.block = SquareTypes.SpoonBlock;
            b.blockLayer = 2;
            b.item = new ItemForEditor { ItemType = ItemsTypes.NONE, Color = 2 };
        });
        var piece = cell.Item!;
        Assert.False(piece.Combinable);

        // With two layers on the cell, destroying the piece changes neither the piece nor the
        // layers; it takes a hit on the cell to go from 2 to 1.
        piece.DestroyItem();
        Assert.Equal(2, cell.subSquares.Count);
        cell.DestroyBlock();
        Assert.Single(cell.subSquares);
        Assert.False(piece.Combinable);

        // With one layer left, the same call removes that layer and spares the piece, which can
        // now be matched and moved out.
        piece.DestroyItem();
        Assert.Empty(cell.subSquares);
        Assert.Same(piece, cell.Item);
        Assert.False(piece.destroying);
        Assert.True(piece.Combinable);
        Assert.True(piece.CombinableWithBonus);
        Assert.True(cell.CanGoOut());
    }

    [Fact]
    public void A_spoon_without_a_designed_piece_gives_way_to_falling_pieces_once_it_is_gone()
    {
        var cell = Cell(b => { b.block = SquareTypes.SpoonBlock; b.blockLayer = 1; });
        var slot = cell.Item!;
        Assert.Equal(ItemsTypes.HIDE_SLOT, slot.currentType);
        cell.DestroyBlock();
        Assert.False(_world.Pooler.IsOut(slot.SceneObject));
        Refilled(cell);
    }
}
