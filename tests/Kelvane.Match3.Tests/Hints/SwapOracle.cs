/*
 * Brute-force search for the swaps that would make a match. Moves reads the board once into a
 * colour grid, exchanges each cell with its right and its lower neighbour in that grid, asks
 * Matches about both cells and exchanges them back. Blocked drops pairs whose cells or directions
 * forbid the exchange, and Inside keeps the scans within the grid.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Level;

namespace Kelvane.Match3.Tests.Hints;

/// <summary>
/// Every swap of two neighbouring pieces that join colour matches that leaves a line of three or a 2 by 2 square of one colour through
/// one of the two cells, found by trying each swap on a copy of the colours: the reference the move finder is
/// checked against.
/// </summary>
internal static class SwapOracle
{
    public static List<((int Col, int Row) From, (int Col, int Row) To)> Moves(FieldBoard board)
    {
        var cols = board.fieldData.maxCols;
        var rows = board.fieldData.maxRows;
        var colours = new int[cols, rows];
        // A cell that is missing, is a hole, or lacks a combinable piece that joins colour matches
        // gets -1, and the scan skips it. Real colours must therefore be 0 or more.
        for (var c = 0; c < cols; c++)
            for (var r = 0; r < rows; r++)
                colours[c, r] = board.GetSquare(c, r) is { Item: { Combinable: true } item } s && !s.IsNone() && Square.JoinsColourMatches(item.currentType) ? item.color : -1;
        var moves = new List<((int, int), (int, int))>();
        for (var c = 0; c < cols; c++)
            for (var r = 0; r < rows; r++)
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                {
                    var (c2, r2) = (c + dx, r + dy);
                    if (c2 >= cols || r2 >= rows) continue;
                    var a = board.GetSquare(c, r)!;
                    var b = board.GetSquare(c2, r2)!;
                    // The colour tests come first: a null square has colour -1, so Blocked is
                    // reached only with two real squares.
                    if (colours[c, r] < 0 || colours[c2, r2] < 0 || Blocked(a, b, dx, dy)) continue;
                    (colours[c, r], colours[c2, r2]) = (colours[c2, r2], colours[c, r]);
                    if (Matches(colours, c, r) || Matches(colours, c2, r2)) moves.Add(((c, r), (c2, r2)));
                    (colours[c, r], colours[c2, r2]) = (colours[c2, r2], colours[c, r]);
                }
        return moves;
    }

    /// <summary>
    /// Both pieces move, so each cell must let its own piece out, accept the other, and allow the
    /// direction its piece leaves in.
    /// </summary>
    private static bool Blocked(Square a, Square b, int dx, int dy) =>
        !a.CanGoOut() || !b.CanGoOut() || !a.CanGoInto() || !b.CanGoInto()
        || a.IsDirectionRestricted(dx == 1 ? Directions.Right : Directions.Down)
        || b.IsDirectionRestricted(dx == 1 ? Directions.Left : Directions.Up);

    private static bool Matches(int[,] colours, int c, int r)
    {
        var colour = colours[c, r];
        int Run(int dx, int dy)
        {
            var n = 0;
            for (var (x, y) = (c + dx, r + dy); Inside(colours, x, y) && colours[x, y] == colour; x += dx, y += dy) n++;
            return n;
        }
        // The cell itself is not counted by Run: with 2 2 to its left, a 2 here gives 0 + 2, a
        // line of three.
        if (Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2) return true;
        foreach (var (sx, sy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            if (Inside(colours, c + sx, r + sy) && colours[c + sx, r] == colour && colours[c, r + sy] == colour && colours[c + sx, r + sy] == colour)
                return true;
        return false;
    }

    private static bool Inside(int[,] colours, int x, int y) => x >= 0 && y >= 0 && x < colours.GetLength(0) && y < colours.GetLength(1);
}
