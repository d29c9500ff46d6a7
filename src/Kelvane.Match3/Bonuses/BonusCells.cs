using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Bonuses;

/// <summary>Cell rules and area queries the bonuses share.</summary>
public static class BonusCells
{
    /// <summary>A box, rope or spoon on top: the piece in the cell survives a bonus and the layer takes the hit.</summary>
    public static bool IsProtected(Square cell) =>
        cell.GetSubSquare().type is SquareTypes.BoxBlock or SquareTypes.RopeBlock or SquareTypes.SpoonBlock;

    /// <summary>Destroys the cell's piece for a bonus, or hits the cell's layer when the cell protects it or it is a lamp.</summary>
    public static void Strike(Square cell, Item bonus, bool destroyNext = false)
    {
        if (cell.Item is { } piece && piece != bonus && !IsProtected(cell) && piece.currentType != ItemsTypes.LAMP)
        {
            piece.destroyingByToolDirectEffect = true;
            if (destroyNext) piece.destroyNext = true;
            piece.DestroyItem(true, true, bonus, false);
        }
        else if (cell.Item != bonus)
        {
            cell.DestroyBlock();
        }
    }

    /// <summary>Reports cells to the level goal.</summary>
    public static void Report(List<Square> cells)
    {
        if (cells.Count > 0) LevelManager.THIS?.levelData?.GetTargetObject()?.CheckSquares(cells);
    }

    /// <summary>Adds the cells of <paramref name="from"/> that <paramref name="into"/> does not hold yet.</summary>
    public static void AddDistinct(List<Square> into, List<Square> from)
    {
        foreach (var cell in from)
            if (!into.Contains(cell)) into.Add(cell);
    }

    /// <summary>The row (horizontal) or column of the cell, holes left out.</summary>
    public static List<Square> Line(Square cell, bool horizontal)
    {
        var level = LevelManager.THIS;
        if (level is null) return [];
        return horizontal ? level.GetRowSquare(cell.row) : level.GetColumnSquare(cell.col);
    }

    /// <summary>The 3 by 3 block around the cell, only cells that exist (no edge clamping).</summary>
    public static List<Square> Block3(Square cell)
    {
        var cells = new List<Square>(9);
        if (cell.field is not { } board) return cells;
        for (var dr = -1; dr <= 1; dr++)
        for (var dc = -1; dc <= 1; dc++)
            if (board.GetSquare(cell.col + dc, cell.row + dr) is { } s && !s.IsNone()) cells.Add(s);
        return cells;
    }
}
