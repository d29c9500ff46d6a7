using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;

namespace Kelvane.LevelBot.Play;

/// <summary>
/// The swaps a player could make that the game lets stand: two neighbouring pieces whose cells let them out and in
/// with no border between them, where the exchange lines up three of a colour or a 2 by 2 square through either
/// cell, or moves a bonus piece. Listed column by column, row by row, right before down, so the order is stable.
/// </summary>
internal static class LegalSwaps
{
    public static List<Swap> Find(FieldBoard board)
    {
        var cols = board.fieldData.maxCols;
        var rows = board.fieldData.maxRows;
        var colours = ReadColours(board, cols, rows);
        var swaps = new List<Swap>();
        for (var col = 0; col < cols; col++)
            for (var row = 0; row < rows; row++)
                foreach (var (dx, dy) in s_forward)
                {
                    var swap = new Swap(col, row, dx, dy);
                    if (swap.ToCol < cols && swap.ToRow < rows && Stands(board, colours, swap)) swaps.Add(swap);
                }
        return swaps;
    }

    private static readonly (int Dx, int Dy)[] s_forward = [(1, 0), (0, 1)];

    private static bool Stands(FieldBoard board, int[,] colours, Swap swap)
    {
        var a = board.GetSquare(swap.Col, swap.Row);
        var b = board.GetSquare(swap.ToCol, swap.ToRow);
        if (a?.Item is not { } first || b?.Item is not { } second || !Movable(a, b, swap)) return false;
        if (IsBonus(first) || IsBonus(second)) return true;
        var (c, r, c2, r2) = (swap.Col, swap.Row, swap.ToCol, swap.ToRow);
        (colours[c, r], colours[c2, r2]) = (colours[c2, r2], colours[c, r]);
        var matches = Matches(colours, c, r) || Matches(colours, c2, r2);
        (colours[c, r], colours[c2, r2]) = (colours[c2, r2], colours[c, r]);
        return matches;
    }

    private static bool Movable(Square a, Square b, Swap swap) =>
        a.CanGoOut() && b.CanGoOut() && a.CanGoInto() && b.CanGoInto()
        && !a.IsDirectionRestricted(swap.Dx == 1 ? Directions.Right : Directions.Down)
        && !b.IsDirectionRestricted(swap.Dx == 1 ? Directions.Left : Directions.Up);

    /// <summary>Bonus pieces a swap fires or combines whatever they meet.</summary>
    private static bool IsBonus(Item item) => item.currentType is ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED
        or ItemsTypes.PACKAGE or ItemsTypes.MARMALADE or ItemsTypes.MULTICOLOR;

    private static int[,] ReadColours(FieldBoard board, int cols, int rows)
    {
        var colours = new int[cols, rows];
        for (var c = 0; c < cols; c++)
            for (var r = 0; r < rows; r++)
                colours[c, r] = board.GetSquare(c, r) is { Item: { Combinable: true } item } s && !s.IsNone() ? item.color : -1;
        return colours;
    }

    private static bool Matches(int[,] colours, int c, int r)
    {
        var colour = colours[c, r];
        if (colour < 0) return false;
        int Run(int dx, int dy)
        {
            var n = 0;
            for (var (x, y) = (c + dx, r + dy); Inside(colours, x, y) && colours[x, y] == colour; x += dx, y += dy) n++;
            return n;
        }
        if (Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2) return true;
        foreach (var (sx, sy) in s_diagonals)
            if (Inside(colours, c + sx, r + sy) && colours[c + sx, r] == colour && colours[c, r + sy] == colour && colours[c + sx, r + sy] == colour)
                return true;
        return false;
    }

    private static readonly (int, int)[] s_diagonals = [(1, 1), (1, -1), (-1, 1), (-1, -1)];

    private static bool Inside(int[,] colours, int x, int y) => x >= 0 && y >= 0 && x < colours.GetLength(0) && y < colours.GetLength(1);
}
