/*
 * Builds boards from small level designs and checks the cells before any play: their type, flags,
 * layers, sprites, lookup by coordinates and neighbours. Most boards come from Match3World with
 * fill set to false, so no pieces get in the way; the checkerboard test puts its FieldBoard
 * together by hand to control the sprite. Columns come first in coordinates, and rows grow towards
 * the bottom of the board.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Blocks;

public class BoardModelTests : IDisposable
{
    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Going in and going out are separate flags: WireBlock and RopeBlock let a piece in but not
    /// out, whereas SolidBlock and BoxBlock stop both. Only UndestrBlock is undestroyable in this
    /// table.
    /// </summary>
    public static TheoryData<SquareTypes, SquareTypes, bool, bool, bool> Kinds => new()
    {
        // kind on the cell, top type, can go into, can go out, undestroyable
        { SquareTypes.EmptySquare, SquareTypes.EmptySquare, true, true, false },
        { SquareTypes.SugarSquare, SquareTypes.SugarSquare, true, true, false },
        { SquareTypes.WireBlock, SquareTypes.WireBlock, true, false, false },
        { SquareTypes.SolidBlock, SquareTypes.SolidBlock, false, false, false },
        { SquareTypes.ThrivingBlock, SquareTypes.ThrivingBlock, false, false, false },
        { SquareTypes.JellyBlock, SquareTypes.JellyBlock, true, true, false },
        { SquareTypes.UndestrBlock, SquareTypes.UndestrBlock, false, false, true },
        { SquareTypes.BoxBlock, SquareTypes.BoxBlock, false, false, false },
        { SquareTypes.RopeBlock, SquareTypes.RopeBlock, true, false, false },
        { SquareTypes.SpoonBlock, SquareTypes.SpoonBlock, false, false, false },
        { SquareTypes.CakeSquare, SquareTypes.CakeSquare, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_block_kind_gives_its_cell_the_flags_of_its_template(SquareTypes kind, SquareTypes top, bool into, bool outOf, bool undestroyable)
    {
        var level = Levels.Plain(3, 3).With(1, 1, b => { b.block = kind; b.blockLayer = 2; });
        var square = _world.Board(level, fill: false).GetSquare(1, 1)!;

        Assert.Equal(top, square.type);
        Assert.Equal(into, square.CanGoInto());
        Assert.Equal(outOf, square.CanGoOut());
        Assert.Equal(undestroyable, square.IsUndestroyable());
        // A block kind gets the two layers designed above, but EmptySquare is the bare cell and
        // gets none, even with blockLayer at 2. The score check below therefore has nothing to
        // look at for EmptySquare.
        Assert.Equal(kind == SquareTypes.EmptySquare ? 0 : 2, square.subSquares.Count);
        Assert.All(square.subSquares, layer => Assert.Equal(20, layer.score));
    }

    [Fact]
    public void A_hole_has_no_sprite_and_takes_nothing_and_a_jelly_layer_goes_under_the_obstacle()
    {
        var level = Levels.Plain(3, 3)
            .With(0, 0, b => b.block = SquareTypes.NONE)
            .With(1, 1, b => { b.block = SquareTypes.JellyBlock; b.obstacle = SquareTypes.SolidBlock; b.obstacleLayer = 1; });
        var board = _world.Board(level, fill: false);

        var hole = board.GetSquare(0, 0)!;
        Assert.True(hole.IsNone());
        Assert.False(hole.IsFree());
        Assert.False(hole.GetComponent<Kelvane.Engine.Drawing.SpriteRenderer>()!.Enabled);
        var stacked = board.GetSquare(1, 1)!;
        // Layers are listed from bottom to top and the last one gives the cell its type. The cell
        // reports SolidBlock, yet HasJelly still finds the jelly underneath.
        Assert.Equal([SquareTypes.JellyBlock, SquareTypes.SolidBlock], stacked.subSquares.Select(s => s.type));
        Assert.Equal(SquareTypes.SolidBlock, stacked.type);
        Assert.True(stacked.HasJelly());
        Assert.True(stacked.IsObstacle());
        // A layer keeps a reference back to the cell it lies on.
        Assert.Same(stacked, stacked.subSquares[1].mainSquqre);
    }

    [Fact]
    public void A_board_of_even_width_is_a_checkerboard()
    {
        var level = Levels.Plain(4, 2);
        var alternate = Kelvane.Engine.Assets.Sprite.Create(new Kelvane.Engine.Assets.Texture2D(2, 2), new Kelvane.Engine.Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100);
        var board = new Kelvane.Engine.Objects.SceneObject("b").AddComponent<HoneyDrops.Scripts.Level.FieldBoard>();
        // The sprite and field data must be in place before BuildCells, which uses them to make
        // the cells.
        board.squareSprite1 = alternate;
        board.fieldData = level.fields[0];
        board.BuildCells();

        // The alternate sprite belongs where column plus row is odd. Width 4 is the telling case:
        // numbering cells row by row gives (0, 1) number 4, which is even like number 0 at (0, 0),
        // so going by that number would draw stripes.
        bool IsAlternate(int c, int r) => board.GetSquare(c, r)!.GetComponent<Kelvane.Engine.Drawing.SpriteRenderer>()!.Sprite == alternate;
        Assert.False(IsAlternate(0, 0));
        Assert.True(IsAlternate(1, 0));
        Assert.True(IsAlternate(0, 1));
        Assert.False(IsAlternate(1, 1));
    }

    [Fact]
    public void Cells_are_found_by_coordinates_with_and_without_clamping_and_by_rounded_vectors()
    {
        var board = _world.Board(Levels.Plain(5, 4), fill: false);

        // The board has columns 0 to 4 and rows 0 to 3. With clamping, (9, 9) becomes the last
        // cell (4, 3); without it, and by default, a position off the board gives null.
        Assert.Null(board.GetSquare(-1, 0, false));
        Assert.Same(board.GetSquare(0, 0), board.GetSquare(-1, 0, true));
        Assert.Same(board.GetSquare(4, 3), board.GetSquare(9, 9, true));
        Assert.Null(board.GetSquare(5, 0));
        // Vectors are rounded to the nearest cell, so (1.4, 2.6) is (1, 3). Halves go up: 0.5
        // gives row 1, where rounding to even would give row 0. A column of -0.6 rounds to -1,
        // which is off the board.
        Assert.Same(board.GetSquare(1, 3), board.GetSquare(new Vector2(1.4f, 2.6f)));
        Assert.Same(board.GetSquare(2, 1), board.GetSquare(new Vector2(1.5f, 0.5f)));
        Assert.Null(board.GetSquare(new Vector2(-0.6f, 0)));
        Assert.Equal("Square_2_3", board.GetSquare(2, 3)!.Name);
    }

    [Fact]
    public void Neighbours_honour_borders_only_when_asked_and_clamp_only_when_safe()
    {
        // Gives (2, 1) and (1, 1) opposite directions, from which the board is expected to put a
        // border between them.
        var level = Levels.Plain(3, 3).Flow(2, 1, new Vector2(0, 1));
        level.At(1, 1).direction = new Vector2(0, -1);
        var board = _world.Board(level, fill: false);
        var middle = board.GetSquare(1, 1)!;
        var right = board.GetSquare(2, 1)!;

        Assert.Null(middle.GetNeighborRight(considerRestrictions: true));
        Assert.Same(right, middle.GetNeighborRight(considerRestrictions: false));
        // Called without arguments, the lookup respects the border, just as if
        // considerRestrictions were true.
        Assert.Null(right.GetNeighborLeft());
        Assert.NotNull(middle.border);
        // Column 2 is the last one, so there is nothing to the right. The safe lookup clamps back
        // to the cell itself, so a caller that passes safe must expect to get its own cell.
        Assert.Null(right.GetNeighborRight(false, safe: false));
        Assert.Same(right, right.GetNeighborRight(false, safe: true));
        // The right-hand cell is missing because of the border. The order of the others is part of
        // the check: below, above, left.
        Assert.Equal([board.GetSquare(1, 2)!, board.GetSquare(1, 0)!, board.GetSquare(0, 1)!], middle.GetAllNeghborsCross());
        Assert.True(board.GetSquare(0, 2)!.IsBottom());
    }
}
