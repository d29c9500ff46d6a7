using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>
/// What-if swaps: which single swap of two neighbouring pieces would make a match of a wanted kind. The board is
/// never changed for good: the pair's colours are exchanged, the board scanned, and the colours put back, all
/// within one call.
/// </summary>
[LuaBound]
public static class BonusItemPrediction
{
    /// <summary>
    /// The first swap (board order; each piece with its right neighbour when <paramref name="right"/>, else with
    /// the one below) that makes a match whose bonus is <paramref name="itemType"/>: the match's pieces plus the two
    /// swapped ones, or an empty list. The piece that moves into the match becomes the move finder's hint piece and
    /// the hint direction points from it to its partner. Only swaps a player could make count: both cells let
    /// their piece out and no border lies between them; and the match must take in one of the swapped pieces.
    /// </summary>
    public static List<Item> PridictCombines(FieldBoard field, bool right, ItemsTypes itemType)
    {
        Kelvane.Engine.GameEngine.Current.Log.Info("prediction bonus..");
        var finder = LevelManager.THIS?.CombineManager ?? new CombineManager();
        for (var row = 0; row < field.fieldData.maxRows; row++)
        {
            for (var col = 0; col < field.fieldData.maxCols; col++)
            {
                if (field.GetSquare(col, row) is not { } cell || cell.IsNone()) continue;
                var partnerCell = right ? cell.GetNeighborRight() : cell.GetNeighborBottom();
                if (partnerCell is null || !CanSwap(cell, partnerCell, out var first, out var second)) continue;
                if (Predict(field, finder, first, second, itemType) is { } match) return Hint(match, first, second);
            }
        }
        return [];
    }

    /// <summary><see cref="PridictCombines"/> on the current board with right neighbours, then with the ones below.</summary>
    public static List<Item> IsItemPredicted(ItemsTypes itemType)
    {
        if (LevelManager.THIS?.field is not { } board) return [];
        var found = PridictCombines(board, true, itemType);
        return found.Count > 0 ? found : PridictCombines(board, false, itemType);
    }

    /// <summary>Whether match <paramref name="x"/> makes the wanted bonus; the two striped kinds count as one.</summary>
    public static bool GetConditionByType(Combine x, ItemsTypes itemType) =>
        x.nextType == itemType || (IsStriped(x.nextType) && IsStriped(itemType));

    private static bool IsStriped(ItemsTypes type) => type is ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED;

    private static bool CanSwap(Square cell, Square partnerCell, out Item first, out Item second)
    {
        first = cell.Item!;
        second = partnerCell.Item!;
        return cell.Item is { destroying: false, colorableComponent: not null }
               && partnerCell.Item is { destroying: false, colorableComponent: not null }
               && cell.CanGoOut() && partnerCell.CanGoOut()
               && first.color != second.color;
    }

    /// <summary>The wanted match the swap of <paramref name="first"/> and <paramref name="second"/> makes, or null.</summary>
    private static Combine? Predict(FieldBoard field, CombineManager finder, Item first, Item second, ItemsTypes itemType)
    {
        var a = first.colorableComponent!;
        var b = second.colorableComponent!;
        (a.color, b.color) = (b.color, a.color);
        try
        {
            // A full scan per pair is costly; most swaps line nothing up, which two short walks tell.
            if (!InLine(first) && !InLine(second)) return null;
            foreach (var combine in finder.GetCombines(field, itemType))
                if (combine.items.Count > 0 && GetConditionByType(combine, itemType) && (combine.Contains(first) || combine.Contains(second)))
                    return combine;
            return null;
        }
        finally
        {
            (a.color, b.color) = (b.color, a.color);
        }
    }

    /// <summary>
    /// Whether exchanging the two pieces' colours would stand either of them in a line of three or a 2 by 2
    /// square of its colour, the shapes a swap is kept for (nothing is changed).
    /// </summary>
    internal static bool SwapLinesUp(Item first, Item second)
    {
        if (first.colorableComponent is not { } a || second.colorableComponent is not { } b) return false;
        (a.color, b.color) = (b.color, a.color);
        try
        {
            return InLine(first) || InLine(second) || InSquare(first) || InSquare(second);
        }
        finally
        {
            (a.color, b.color) = (b.color, a.color);
        }
    }

    private static List<Item> Hint(Combine match, Item first, Item second)
    {
        var (tip, other) = first.color == match.color ? (first, second) : (second, first);
        if (AI.THIS is { } ai)
        {
            ai.TipItem = tip;
            var step = other.Transform.Position - tip.Transform.Position;
            ai.vDirection = step == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(step);
        }
        var items = new List<Item>(match.items);
        if (!items.Contains(tip)) items.Add(tip);
        if (!items.Contains(other)) items.Add(other);
        return items;
    }

    /// <summary>Whether the piece stands in a row or a column of three or more of its colour (borders honoured).</summary>
    private static bool InLine(Item item)
    {
        if (item.square is not { } cell) return false;
        return Run(item, cell, static s => s.GetNeighborLeft()) + Run(item, cell, static s => s.GetNeighborRight()) >= 2
               || Run(item, cell, static s => s.GetNeighborTop()) + Run(item, cell, static s => s.GetNeighborBottom()) >= 2;
    }

    /// <summary>Whether the piece is a corner of a 2 by 2 square of its colour (borders honoured).</summary>
    private static bool InSquare(Item item)
    {
        if (item.square is not { } cell) return false;
        foreach (var (across, along) in s_corners)
        {
            var side = across(cell);
            var below = along(cell);
            var diagonal = side is null ? null : along(side);
            if (CombineManager.CheckColor(item, side?.Item) && CombineManager.CheckColor(item, below?.Item) && CombineManager.CheckColor(item, diagonal?.Item))
                return true;
        }
        return false;
    }

    private static readonly (Func<Square, Square?> Across, Func<Square, Square?> Along)[] s_corners =
    [
        (static s => s.GetNeighborLeft(), static s => s.GetNeighborTop()),
        (static s => s.GetNeighborRight(), static s => s.GetNeighborTop()),
        (static s => s.GetNeighborLeft(), static s => s.GetNeighborBottom()),
        (static s => s.GetNeighborRight(), static s => s.GetNeighborBottom()),
    ];

    private static int Run(Item item, Square from, Func<Square, Square?> step)
    {
        var count = 0;
        for (var next = step(from); next is not null && CombineManager.CheckColor(item, next.Item); next = step(next)) count++;
        return count;
    }
}
