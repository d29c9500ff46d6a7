using System.Numerics;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Hints;

/// <summary>
/// The pattern search behind the hints: for one colour, every base cell B (column by column, row by row) is tried
/// with the line patterns (a piece moves into B and stands in line with two others), the 2 by 2 square patterns,
/// the cross test (a T: the pieces on three sides of B) and the bonus pair (two bonus pieces side by side). The
/// first hit is the move. Reads only a <see cref="BoardSnapshot"/>.
/// </summary>
internal sealed class MoveFinder
{
    private static readonly Vector3 Up = new(0, 1, 0);
    private static readonly Vector3 Down = new(0, -1, 0);
    private static readonly Vector3 Left = new(-1, 0, 0);
    private static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>Line patterns: the moving piece's offset, the two line pieces' offsets (column, row), the screen direction.</summary>
    private static readonly (int Mx, int My, int Ax, int Ay, int Bx, int By, Vector3 Direction)[] s_lines =
    [
        (0, 1, -1, 0, -2, 0, Up),
        (0, -1, -1, 0, -2, 0, Down),
        (0, 1, 1, 0, 2, 0, Up),
        (0, -1, 1, 0, 2, 0, Down),
        (1, 0, 0, -1, 0, -2, Left),
        (1, 0, 0, 1, 0, 2, Left),
        (-1, 0, 0, -1, 0, -2, Right),
        (-1, 0, 0, 1, 0, 2, Right),
        (-1, 0, 1, 0, 2, 0, Right),
        (1, 0, -1, 0, -2, 0, Left),
        (0, -1, 0, 1, 0, 2, Down),
        (0, 1, 0, -1, 0, -2, Up),
    ];

    /// <summary>Square patterns: 3 by 3 around B read row by row from the row above; 1 stays, 2 moves into B.</summary>
    private static readonly (int[] Matrix, int FindIndex)[] s_squares =
    [
        ([1, 1, 0, 1, 0, 0, 0, 2, 0], 7),
        ([1, 1, 0, 1, 0, 2, 0, 0, 0], 5),
        ([0, 1, 1, 0, 0, 1, 0, 2, 0], 7),
        ([0, 1, 1, 2, 0, 1, 0, 0, 0], 3),
        ([0, 0, 0, 2, 0, 1, 0, 1, 1], 3),
        ([0, 2, 0, 0, 0, 1, 0, 1, 1], 1),
        ([0, 2, 0, 1, 0, 0, 1, 1, 0], 1),
        ([0, 0, 0, 1, 0, 2, 1, 1, 0], 5),
    ];

    /// <summary>The ready-made square: B and its left, upper and upper-left neighbours.</summary>
    private static readonly int[] s_readySquare = [1, 1, 0, 1, 1, 0, 0, 0, 0];

    private readonly int[] _collected = new int[4];
    private int _count;
    private BoardSnapshot _s = null!;

    /// <summary>The first move for colour <paramref name="colour"/> over the whole board, or null.</summary>
    public FoundMove? FindForColour(BoardSnapshot snapshot, int colour)
    {
        _s = snapshot;
        for (var col = 0; col < snapshot.Cols; col++)
            for (var row = 0; row < snapshot.Rows; row++)
                if (TestCell(col, row, colour) is { } move)
                    return move;
        return null;
    }

    /// <summary>The first ready-made 2 by 2 square of one colour (colours 0 to 5), its cells upper-left, upper, left, B.</summary>
    public int[]? FindReadySquare(BoardSnapshot snapshot)
    {
        _s = snapshot;
        for (var colour = 0; colour <= 5; colour++)
            for (var col = 0; col < snapshot.Cols; col++)
                for (var row = 0; row < snapshot.Rows; row++)
                    if (Matrix(col, row, s_readySquare, colour, 0))
                        return _collected[..4];
        return null;
    }

    /// <summary>Offset of cell <paramref name="num"/> of a 3 by 3 matrix read row by row, as (column, row); (0, 0) for any other number.</summary>
    public static Vector2 GetDirection(int num) => num is >= 0 and <= 8 ? new Vector2(num % 3 - 1, num / 3 - 1) : Vector2.Zero;

    private FoundMove? TestCell(int col, int row, int colour)
    {
        var s = _s;
        var b = col + s.Cols * row;
        if (!s.CanOut[b] || s.Items[b] is null) return null;
        // Every line, square and cross pattern puts the colour on at least two of B's four neighbours (the moving
        // piece and the nearest line or square piece), so most cells are settled by four reads.
        if (NeighboursOfColour(col, row, colour) < 2) return s.HasBonus[b] ? BonusPair(col, row, b) : null;
        foreach (var line in s_lines)
        {
            if (!OnBoard(col + line.Mx, row + line.My) || !OnBoard(col + line.Ax, row + line.Ay) || !OnBoard(col + line.Bx, row + line.By))
                continue;
            _count = 0;
            if (Check(Look(col, row, line.Mx, line.My), colour, true)
                && Check(Look(col, row, line.Ax, line.Ay), colour, false)
                && Check(Look(col, row, line.Bx, line.By), colour, false)
                && s.CanIn[b])
                return Found(MoveKind.Line, _collected[0], _collected[0], line.Direction, CombineType.LShape);
        }
        foreach (var (matrix, findIndex) in s_squares)
        {
            if (!Matrix(col, row, matrix, colour, findIndex)) continue;
            var step = -GetDirection(findIndex);
            var mover = b - (int)step.X - s.Cols * (int)step.Y;
            return Found(MoveKind.Square, _collected[0], mover, new Vector3(step, 0), CombineType.LShape);
        }
        if (Cross(col, row, colour, b, out var crossCount) is { } cross) return cross;
        return crossCount <= 2 && s.HasBonus[b] ? BonusPair(col, row, b) : null;
    }

    /// <summary>
    /// The square test: every non-zero cell on the board, the moving (2) piece able to leave, all four pieces of
    /// the colour, and the moving piece's cell able to take a piece. Borders are not considered.
    /// </summary>
    private bool Matrix(int col, int row, int[] matrix, int colour, int findIndex)
    {
        _count = 0;
        for (var k = 0; k < 9; k++)
        {
            if (matrix[k] == 0) continue;
            var c = col + k % 3 - 1;
            var r = row + k / 3 - 1;
            if (!OnBoard(c, r) || !Check(c + _s.Cols * r, colour, matrix[k] == 2)) return false;
        }
        var moving = col + findIndex % 3 - 1 + _s.Cols * (row + findIndex / 3 - 1);
        return _count == 4 && OnBoard(col + findIndex % 3 - 1, row + findIndex / 3 - 1) && _s.CanIn[moving];
    }

    /// <summary>The T: pieces of the colour below, above, left and right of B (borders honoured), exactly three of them.</summary>
    private FoundMove? Cross(int col, int row, int colour, int b, out int count)
    {
        var s = _s;
        _count = 0;
        var vertical = 0;
        var firstVerticalDirection = Vector3.Zero;
        if (Check(Look(col, row, 0, 1), colour, false)) { vertical++; firstVerticalDirection = Up; }
        if (Check(Look(col, row, 0, -1), colour, false))
        {
            if (vertical++ == 0) firstVerticalDirection = Down;
        }
        Check(Look(col, row, -1, 0), colour, false);
        Check(Look(col, row, 1, 0), colour, false);
        count = _count;
        if (_count != 3 || !s.CanIn[b] || !s.CanOut[b]) return null;
        if (vertical == 2)
        {
            var tip = _collected[2];
            if (!s.CanOut[tip]) return null;
            var direction = tip % s.Cols <= _collected[0] % s.Cols ? Right : Left;
            return Found(MoveKind.Cross, tip, tip, direction, CombineType.VShape);
        }
        if (vertical == 1)
        {
            var tip = _collected[0];
            if (!s.CanOut[tip]) return null;
            return Found(MoveKind.Cross, tip, tip, firstVerticalDirection, CombineType.VShape);
        }
        return null;
    }

    /// <summary>Two bonus pieces side by side: B's bonus and the first cross neighbour (borders honoured) holding a bonus.</summary>
    private FoundMove? BonusPair(int col, int row, int b)
    {
        var s = _s;
        if (s.Items[b] is not { } item || item.currentType is ItemsTypes.NONE or ItemsTypes.TimeBomb or ItemsTypes.BALLON) return null;
        if (!s.CanIn[b] || !s.CanOut[b] || !item.Combinable || !item.CombinableWithBonus) return null;
        foreach (var (dx, dy) in CrossOrder)
        {
            var n = Look(col, row, dx, dy);
            if (n < 0 || s.Items[n] is not { } other || other.currentType == ItemsTypes.NONE) continue;
            if (!other.Combinable || !s.CanOut[n]) return null;
            _collected[0] = b;
            _collected[1] = n;
            _count = 2;
            return Found(MoveKind.BonusPair, b, b, new Vector3(dx, -dy, 0), CombineType.VShape);
        }
        return null;
    }

    private int NeighboursOfColour(int col, int row, int colour)
    {
        var s = _s;
        var b = col + s.Cols * row;
        var count = 0;
        if (row + 1 < s.Rows && s.Colour[b + s.Cols] == colour) count++;
        if (row > 0 && s.Colour[b - s.Cols] == colour) count++;
        if (col > 0 && s.Colour[b - 1] == colour) count++;
        if (col + 1 < s.Cols && s.Colour[b + 1] == colour) count++;
        return count;
    }

    /// <summary>Bottom, top, left, right as (column, row) steps.</summary>
    internal static readonly (int Dx, int Dy)[] CrossOrder = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    private FoundMove Found(MoveKind kind, int tip, int mover, Vector3 direction, CombineType type) =>
        new(kind, _collected[.._count], tip, mover, direction, type);

    private bool Check(int index, int colour, bool moveThis)
    {
        if (index < 0 || _s.Colour[index] != colour || (moveThis && !_s.CanOut[index])) return false;
        _collected[_count++] = index;
        return true;
    }

    private bool OnBoard(int col, int row) => (uint)col < (uint)_s.Cols && (uint)row < (uint)_s.Rows;

    /// <summary>
    /// The cell at B + (dx, dy), or -1 when off the board or when a border lies on the straight way: for a
    /// neighbour, a border on B's side; for a cell two steps away, a border on the cell in between.
    /// </summary>
    private int Look(int col, int row, int dx, int dy)
    {
        var c = col + dx;
        var r = row + dy;
        if (!OnBoard(c, r)) return -1;
        var s = _s;
        var stepX = Math.Sign(dx);
        var stepY = Math.Sign(dy);
        var from = Math.Abs(dx) + Math.Abs(dy) == 1 ? col + s.Cols * row : col + stepX + s.Cols * (row + stepY);
        return (s.Borders[from] & BorderBit(stepX, stepY)) != 0 ? -1 : c + s.Cols * r;
    }

    private static byte BorderBit(int stepX, int stepY) => (stepX, stepY) switch
    {
        (0, 1) => BoardSnapshot.BorderDown,
        (0, -1) => BoardSnapshot.BorderUp,
        (-1, 0) => BoardSnapshot.BorderLeft,
        _ => BoardSnapshot.BorderRight,
    };
}
