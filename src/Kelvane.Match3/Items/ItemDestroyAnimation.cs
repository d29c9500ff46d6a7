using HoneyDrops.Scripts.Blocks;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The area bomb's burst over the 13 cells around it.</summary>
[LuaBound]
public sealed class ItemDestroyAnimation : AreaBurstAnimation
{
    protected override List<Square> BurstCells(Square square) => AreaOf13(square);

    /// <summary>The 3 by 3 block around the cell plus the cells two steps up, down, left and right, where they exist.</summary>
    public static List<Square> AreaOf13(Square square)
    {
        var cells = new List<Square>(13);
        var board = square.field;
        if (board is null) return cells;
        for (var dy = -2; dy <= 2; dy++)
        for (var dx = -2; dx <= 2; dx++)
        {
            var far = Math.Abs(dx) + Math.Abs(dy);
            var inArea = (Math.Abs(dx) <= 1 && Math.Abs(dy) <= 1) || (far == 2 && (dx == 0 || dy == 0));
            if (inArea && board.GetSquare(square.col + dx, square.row + dy) is { } cell && !cell.IsNone()) cells.Add(cell);
        }
        return cells;
    }
}
