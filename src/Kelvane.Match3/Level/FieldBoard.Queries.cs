using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Level;

/// <summary>Filtered views of the board's cells and items; each call makes a new list, in array order unless noted.</summary>
public sealed partial class FieldBoard
{
    /// <summary>
    /// Every cell's item, row by row, without <paramref name="exceptItems"/>; with <paramref name="onlySimple"/>
    /// only items whose current and next types are both <c>NONE</c>; with <paramref name="nonDestroying"/> only
    /// items not being destroyed.
    /// </summary>
    public List<Item> GetItems(bool onlySimple = false, List<Item>? exceptItems = null, bool nonDestroying = false)
    {
        var items = new List<Item>(squaresArray.Length);
        foreach (var square in squaresArray)
        {
            if (square?.item is not { } item) continue;
            if (onlySimple && (item.currentType != ItemsTypes.NONE || item.nextType != ItemsTypes.NONE)) continue;
            if (nonDestroying && item.destroying) continue;
            if (exceptItems is not null && exceptItems.Contains(item)) continue;
            items.Add(item);
        }
        return items;
    }

    public List<Item> GetItemsByColor(int color) => GetItems(false, null, true).FindAll(i => i.color == color);

    /// <summary>Up to <paramref name="count"/> different plain items, chosen at random.</summary>
    public List<Item> GetRandomItems(int count)
    {
        var pool = GetItems(true, null, true);
        var picked = new List<Item>(Math.Min(count, pool.Count));
        var random = Engine.Random;
        while (picked.Count < count && pool.Count > 0)
        {
            var index = random.Range(0, pool.Count);
            picked.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return picked;
    }

    /// <summary>Cells that could hold a piece and hold none.</summary>
    public List<Square> GetEmptySquares() => Cells().Where(s => !s.IsNone() && s.CanGoInto() && s.item is null).ToList();

    /// <summary>The first cell from the top of a column that is not a hole; none for an empty column.</summary>
    public Square? GetTopSquareInCol(int col)
    {
        for (var row = 0; row < fieldData.maxRows; row++)
            if (GetSquare(col, row) is { } square && !square.IsNone()) return square;
        return null;
    }

    /// <summary>The cells of the highest row that has any (holes left out).</summary>
    public List<Square> GetTopRow()
    {
        for (var row = 0; row < fieldData.maxRows; row++)
            if (RowCells(row) is { Count: > 0 } cells) return cells;
        return [];
    }

    /// <summary>The cells of the lowest row that has any (holes left out).</summary>
    public List<Square> GetBottomRow()
    {
        for (var row = fieldData.maxRows - 1; row >= 0; row--)
            if (RowCells(row) is { Count: > 0 } cells) return cells;
        return [];
    }

    /// <summary>The plain items of the first row from the top that holds at least <paramref name="count"/> of them.</summary>
    public List<Item> GetSimpleItemsInRow(int count)
    {
        for (var row = 0; row < fieldData.maxRows; row++)
        {
            var items = RowCells(row).Select(s => s.item).OfType<Item>()
                .Where(i => i.currentType == ItemsTypes.NONE && i.nextType == ItemsTypes.NONE && !i.destroying).ToList();
            if (items.Count >= count && items.Count > 0) return items;
        }
        return [];
    }

    /// <summary>The cells that are not holes; without <paramref name="withUndestroyble"/> also not undestroyable.</summary>
    public List<Square> GetSquares(bool withUndestroyble = false) =>
        Cells().Where(s => !s.IsNone() && (withUndestroyble || !s.IsUndestroyable())).ToList();

    /// <summary>How many cells have a layer of the kind named <paramref name="type"/> (a <see cref="SquareTypes"/> name).</summary>
    public int CountSquaresByType(string type)
    {
        if (!Enum.TryParse<SquareTypes>(type, out var kind)) return 0;
        return Cells().Count(s => s.type == kind || s.IsTypeExist(kind));
    }

    /// <summary>The items made from the template named <paramref name="targetSprite"/>.</summary>
    public List<Item> GetAllTargetItems(string targetSprite) => GetItems().FindAll(i => i.Tag == targetSprite);

    /// <summary>The cells with a layer of the kind named <paramref name="targetSprite"/>.</summary>
    public List<Square> GetAllTargetSquares(string targetSprite) =>
        Enum.TryParse<SquareTypes>(targetSprite, out var kind) ? Cells().Where(s => s.IsTypeExist(kind)).ToList() : [];

    /// <summary>Leftover bonuses: items of a bonus type (striped, package, multicolor, marmalade) not being destroyed.</summary>
    public List<Item> GetAllExtaItems() => GetItems(false, null, true).FindAll(i => i.currentType
        is ItemsTypes.MULTICOLOR or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE
        or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED);

    public List<Item> GetDestroyingItems() => GetItems().FindAll(i => i.destroying);

    public bool DestroyingItemsExist()
    {
        foreach (var square in squaresArray)
            if (square?.item is { destroying: true }) return true;
        return false;
    }

    public List<Item> GetJustCreatedItems() => GetItems().FindAll(i => i.justCreatedItem);

    /// <summary>The items from the bottom row up, each row left to right.</summary>
    public List<Item> GetItemsFromBottomOrder()
    {
        var items = new List<Item>();
        for (var row = fieldData.maxRows - 1; row >= 0; row--)
            for (var col = 0; col < fieldData.maxCols; col++)
                if (GetSquare(col, row)?.item is { destroying: false } item) items.Add(item);
        return items;
    }

    /// <summary>Items without a neighbour of their colour, and items held in a wire or rope cell.</summary>
    public List<Item> GetLonelyItemsOrCage() => GetItems(false, null, true).FindAll(i => i.square is { } s
        && (s.IsTypeExist(SquareTypes.WireBlock) || s.IsTypeExist(SquareTypes.RopeBlock)
            || !s.GetAllNeghborsCross().Exists(n => n.item is { } other && other.color == i.color)));

    /// <summary>A random playable cell without jelly, where jelly can spread next; none when every one has it.</summary>
    public Square? GetOneJellySquare()
    {
        var candidates = Cells().Where(s => !s.IsNone() && !s.IsUndestroyable() && !s.HasJelly()).ToList();
        return candidates.Count == 0 ? null : candidates[Engine.Random.Range(0, candidates.Count)];
    }

    private List<Square> RowCells(int row)
    {
        var cells = new List<Square>(fieldData.maxCols);
        for (var col = 0; col < fieldData.maxCols; col++)
            if (GetSquare(col, row) is { } square && !square.IsNone()) cells.Add(square);
        return cells;
    }
}
