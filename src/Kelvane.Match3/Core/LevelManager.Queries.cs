using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// Board queries on the current board. <see cref="GetSquare"/> passes <c>safe</c> through; every other query looks
/// cells up clamped to the board, so a missing neighbour at an edge comes back as the edge cell (possibly the
/// square itself). Each call makes a new list.
/// </summary>
public sealed partial class LevelManager
{
    public Square? GetSquare(int col, int row, bool safe = false) => field?.GetSquare(col, row, safe);

    public Item? GetItem(int col, int row, bool safe = true) => field?.GetSquare(col, row, safe)?.item;

    /// <summary>The non-hole cells of a row, left to right.</summary>
    public List<Square> GetRowSquare(int row)
    {
        var list = new List<Square>();
        if (field is not { } board) return list;
        for (var col = 0; col < board.fieldData.maxCols; col++)
            if (board.GetSquare(col, row, true) is { } s && !s.IsNone()) list.Add(s);
        return list;
    }

    /// <summary>The non-hole cells of a column, top to bottom.</summary>
    public List<Square> GetColumnSquare(int col)
    {
        var list = new List<Square>();
        if (field is not { } board) return list;
        for (var row = 0; row < board.fieldData.maxRows; row++)
            if (board.GetSquare(col, row, true) is { } s && !s.IsNone()) list.Add(s);
        return list;
    }

    /// <summary>The items of a row (cells without an item skipped).</summary>
    public List<Item> GetRow(int row) => ItemsOf(GetRowSquare(row));

    /// <summary>The items of a column (cells without an item skipped).</summary>
    public List<Item> GetColumn(int col) => ItemsOf(GetColumnSquare(col));

    /// <summary>The items of the square's row, then of its column (its own item twice).</summary>
    public List<Item> GetItemsCross(Square square)
    {
        var items = GetRow(square.row);
        items.AddRange(GetColumn(square.col));
        return items;
    }

    /// <summary>The square's row, then its column (the square itself twice).</summary>
    public List<Square> GetSquaresCross(Square square)
    {
        var cells = GetRowSquare(square.row);
        cells.AddRange(GetColumnSquare(square.col));
        return cells;
    }

    /// <summary>Left, right, top, bottom (clamped at the edges).</summary>
    public List<Square> GetSquaresAroundSquare4(Square square) =>
        Cells(square, (-1, 0), (1, 0), (0, -1), (0, 1));

    /// <summary>The 3 by 3 block, row by row from the top left, the square included (clamped at the edges).</summary>
    public List<Square> GetSquaresAroundSquare(Square square) =>
        Cells(square, (-1, -1), (0, -1), (1, -1), (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1));

    /// <summary>The 3 by 3 block, then the cells two steps up, left, right and down.</summary>
    public List<Square> GetSquaresAroundSquare12(Square square)
    {
        var cells = GetSquaresAroundSquare(square);
        cells.AddRange(Cells(square, (0, -2), (-2, 0), (2, 0), (0, 2)));
        return cells;
    }

    /// <summary>The items of left, right, top and bottom (clamped at the edges).</summary>
    public List<Item> GetItemsAround4(Square square) => ItemsOf(GetSquaresAroundSquare4(square));

    /// <summary><see cref="GetItemsAround4"/> plus the square's own item.</summary>
    public List<Item> GetItemsAround5(Square square)
    {
        var items = GetItemsAround4(square);
        if (square.item is { } own) items.Add(own);
        return items;
    }

    private List<Square> Cells(Square square, params (int dc, int dr)[] offsets)
    {
        var list = new List<Square>(offsets.Length);
        if (field is not { } board) return list;
        foreach (var (dc, dr) in offsets)
            if (board.GetSquare(square.col + dc, square.row + dr, true) is { } s) list.Add(s);
        return list;
    }

    private static List<Item> ItemsOf(List<Square> cells)
    {
        var items = new List<Item>(cells.Count);
        foreach (var cell in cells)
            if (cell.item is { } item) items.Add(item);
        return items;
    }
}
