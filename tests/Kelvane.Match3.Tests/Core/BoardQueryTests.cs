/*
 * Pins down which cells and pieces the queries of LevelManager and FieldBoard return, including
 * their order and duplicates. The constructor builds the same board for each test: 16 cells less
 * the hole make 15 squares, and the empty cell at (0,3) leaves 14 pieces. Expected counts follow
 * from these two gaps. xUnit creates a new instance for each test, so a test may change a piece
 * without affecting the others.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Core;

/// <summary>The level manager's and the board's queries on a 4 by 4 board with a hole at (3, 0).</summary>
public class BoardQueryTests : IDisposable
{
    private readonly Match3World _world = new();
    private readonly FieldBoard _board;

    public BoardQueryTests()
    {
        _board = _world.Board(Levels.Plain(4, 4).With(3, 0, b => b.block = SquareTypes.NONE).With(0, 3, b => b.item = new ItemForEditor { ItemType = ItemsTypes.INIT_EMPTY }));
    }

    public void Dispose() => _world.Dispose();

    private LevelManager Manager => _world.Manager;

    private Square At(int col, int row) => _board.GetSquare(col, row)!;

    private static (int, int)[] Cells(IEnumerable<Square> squares) => [.. squares.Select(s => (s.col, s.row))];

    [Fact]
    public void Rows_and_columns_skip_holes_and_empty_cells()
    {
        Assert.Equal([(0, 0), (1, 0), (2, 0)], Cells(Manager.GetRowSquare(0)));
        Assert.Equal([(3, 1), (3, 2), (3, 3)], Cells(Manager.GetColumnSquare(3)));
        Assert.Equal(3, Manager.GetRow(0).Count);
        // Column 0 has four squares but only three pieces, as (0,3) is empty; row 0 has three
        // because of the hole.
        Assert.Equal(3, Manager.GetColumn(0).Count);
        Assert.Same(At(1, 1).item, Manager.GetItem(1, 1));
        // GetItem clamps coordinates outside the board to the nearest cell, while GetSquare
        // returns null unless its third argument asks for clamping.
        Assert.Same(At(0, 0).item, Manager.GetItem(-5, -5));
        Assert.Null(Manager.GetSquare(-1, 0));
        Assert.Same(At(0, 0), Manager.GetSquare(-1, 0, true));
    }

    [Fact]
    public void Cross_queries_give_the_row_then_the_column()
    {
        var cross = Manager.GetSquaresCross(At(1, 2));
        // The centre (1,2) belongs to both the row and the column and is listed twice, so the
        // eight entries cover seven cells. The piece query below counts it twice too.
        Assert.Equal([(0, 2), (1, 2), (2, 2), (3, 2), (1, 0), (1, 1), (1, 2), (1, 3)], Cells(cross));
        Assert.Equal(8, Manager.GetItemsCross(At(1, 2)).Count);
    }

    [Fact]
    public void Around_queries_clamp_at_the_edges()
    {
        Assert.Equal([(0, 1), (2, 1), (1, 0), (1, 2)], Cells(Manager.GetSquaresAroundSquare4(At(1, 1))));
        // The order is left, right, up, down. At the corner, left (-1,0) and up (0,-1) both clamp
        // to (0,0), so the list keeps its length and repeats the centre.
        Assert.Equal([(0, 0), (1, 0), (0, 0), (0, 1)], Cells(Manager.GetSquaresAroundSquare4(At(0, 0))));
        Assert.Equal([(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2)], Cells(Manager.GetSquaresAroundSquare(At(1, 1))));
        Assert.Equal([(0, 0), (0, 0), (1, 0), (0, 0), (0, 0), (1, 0), (0, 1), (0, 1), (1, 1)], Cells(Manager.GetSquaresAroundSquare(At(0, 0))));
        // The first nine entries are the 3 by 3 block; the last four lie two cells away, with
        // (1,-1) clamped to (1,0) and (-1,1) to (0,1).
        Assert.Equal([(1, 0), (0, 1), (3, 1), (1, 3)], Cells(Manager.GetSquaresAroundSquare12(At(1, 1)).Skip(9)));
        Assert.Equal(4, Manager.GetItemsAround4(At(1, 1)).Count);
        Assert.Equal(5, Manager.GetItemsAround5(At(1, 1)).Count);
        // Left and down of (0,3) clamp back to that empty cell, so only the pieces above and to
        // the right count.
        Assert.Equal(2, Manager.GetItemsAround4(At(0, 3)).Count);
    }

    [Fact]
    public void Area_queries_find_the_pieces_around_by_line_casts()
    {
        Assert.Equal(8, Manager.GetItemsAround8(At(1, 1)).Count);
        Assert.Equal(9, Manager.GetItemsAround9(At(1, 1)).Count);
        // The line casts do not clamp: of the four cells two steps away, only (3,1) and (1,3) are
        // on the board, giving 9 + 2 = 11.
        Assert.Equal(11, Manager.GetItemsAround13(At(1, 1)).Count);
        Assert.DoesNotContain(At(1, 1).item!, Manager.GetItemsAround8(At(1, 1)));
    }

    [Fact]
    public void Board_views_filter_cells_and_items()
    {
        Assert.Equal(14, _board.GetItems().Count);
        Assert.Equal([(0, 3)], Cells(_board.GetEmptySquares()));
        Assert.Same(At(3, 1), _board.GetTopSquareInCol(3));
        Assert.Equal(3, _board.GetTopRow().Count);
        Assert.Equal(4, _board.GetBottomRow().Count);
        Assert.Equal(15, _board.GetSquares().Count);
        Assert.Equal(3, _board.GetRandomItems(3).Distinct().Count());
        // Asking for more pieces than exist gives all 14 instead of failing.
        Assert.Equal(14, _board.GetRandomItems(50).Count);
        Assert.Equal([.. _board.GetItems().Where(i => i.color == 2)], _board.GetItemsByColor(2));
        Assert.Equal(At(0, 3).row, _board.GetItemsFromBottomOrder()[0].square!.row);
        Assert.Empty(_board.GetAllExtaItems());
        // The list of extra pieces must be seen empty before this change, so that the single entry
        // afterwards comes from it.
        At(2, 2).item!.SetType(ItemsTypes.PACKAGE);
        Assert.Single(_board.GetAllExtaItems());
        Assert.False(_board.DestroyingItemsExist());
        Assert.Equal(1, _board.CountSquaresByType("EmptySquare") - 14);
        Assert.Equal(0, _board.CountSquaresByType("NoSuchKind"));
        Assert.NotNull(_board.GetOneJellySquare());
        Assert.Equal(3, _board.GetSimpleItemsInRow(3).Count);
    }

    [Fact]
    public void The_board_centre_is_at_height_zero()
    {
        Assert.Equal(0, _board.GetPosition().Y, 3);
        var rect = _board.GetFieldRect();
        // Four columns give a width of 3 * 1.2 = 3.6, one step fewer than there are columns.
        Assert.Equal(3 * 1.2f, rect.Width, 3);
    }
}
