using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>
/// Finds the matches of a board (two passes: rows, then columns) or of one group, merges crossing matches and
/// decides the bonus each one makes.
/// </summary>
[LuaBound]
public sealed class CombineManager
{
    public List<Combine> match3Combines = [];

    public List<Combine> tempCombinesPredict = [];

    public Dictionary<Item, Combine> dic = [];

    public Dictionary<Item, Combine> dicPredict = [];

    /// <summary>The bonus preferred when several patterns fit (prediction); <see cref="ItemsTypes.NONE"/> for none.</summary>
    public ItemsTypes prioritiseItem;

    public int maxCols;

    public int maxRows;

    /// <summary>The scan is in its column pass.</summary>
    public bool vChecking;

    public BonusItemCombiner bonusItemCombiner = new();

    /// <summary>The largest board side a level may have.</summary>
    private const int MaxBoardSide = 64;

    private readonly List<Item> _foundItems = [];
    private readonly List<Item> _run = [];
    private readonly Dictionary<Item, Combine> _groupMap = [];
    private readonly List<Combine> _groupFound = [];

    /// <summary>Every match of the board.</summary>
    public List<Combine> GetCombines(FieldBoard field, ItemsTypes _prioritiseItem = ItemsTypes.NONE) =>
        GetCombines(field, out _, _prioritiseItem);

    /// <summary>
    /// Every match of the board; <paramref name="allFoundCombines"/> also lists the scan's raw runs of three or
    /// more. The row pass, then the column pass, follow runs of same-coloured neighbours (restrictions honoured, so
    /// no run crosses a flow border); a run becomes a group only once it is a match, so a quiet board costs no
    /// groups at all.
    /// </summary>
    public List<Combine> GetCombines(FieldBoard field, out List<Combine> allFoundCombines, ItemsTypes _prioritiseItem = ItemsTypes.NONE)
    {
        prioritiseItem = _prioritiseItem;
        maxCols = field.fieldData.maxCols;
        maxRows = field.fieldData.maxRows;
        match3Combines.Clear();
        tempCombinesPredict.Clear();
        dic.Clear();
        vChecking = false;
        for (var row = 0; row < maxRows; row++)
        {
            for (var col = 0; col < maxCols; col++) Follow(field.GetSquare(col, row)?.Item);
            FlushRun();
        }
        vChecking = true;
        for (var col = 0; col < maxCols; col++)
        {
            for (var row = 0; row < maxRows; row++) Follow(field.GetSquare(col, row)?.Item);
            FlushRun();
        }
        allFoundCombines = [.. match3Combines];
        return CheckCombines(dic, match3Combines);
    }

    /// <summary>The pieces of every match; with <paramref name="setNextItemType"/> one piece of each bonus match gets the bonus as its next type.</summary>
    public List<List<Item>> GetCombinedItems(FieldBoard field, bool setNextItemType = false)
    {
        var result = new List<List<Item>>();
        foreach (var combine in GetCombines(field))
        {
            if (combine.items.Count == 0) continue;
            if (setNextItemType && combine.nextType != ItemsTypes.NONE)
                combine.items[0].NextType = combine.nextType;
            result.Add([.. combine.items]);
        }
        return result;
    }

    /// <summary>The matches of one piece's connected same-coloured pieces (the local finder's group).</summary>
    public List<Combine> GetCombinesOfGroup(List<Item> group)
    {
        if (group.Count == 0) return [];
        var combine = new Combine();
        foreach (var item in group) combine.AddingItem = item;
        CorrectCounts(combine);
        // Every settled piece with a match comes here: the map and the one-group list are reused.
        var map = _groupMap;
        var found = _groupFound;
        foreach (var item in combine.items) map[item] = combine;
        found.Add(combine);
        try
        {
            return CheckCombines(map, found);
        }
        finally
        {
            map.Clear();
            found.Clear();
        }
    }

    /// <summary>
    /// The combination step: merges matches that share a piece, recognises each one's bonus, keeps a plain match
    /// to its longest line, and adds balloons next to a match.
    /// </summary>
    public List<Combine> CheckCombines(Dictionary<Item, Combine> d, List<Combine> foundCombines)
    {
        var result = new List<Combine>();
        HashSet<Combine>? merged = null;
        if (foundCombines.Count > 1) Merge(d, foundCombines, merged = [], result);
        foreach (var combine in foundCombines)
        {
            if (merged?.Contains(combine) == true || result.Contains(combine) || combine.items.Count == 0) continue;
            if (!Resolve(combine)) return result;
            if (combine.items.Count == 0) continue;
            AddBalloonsAround(combine);
            result.Add(combine);
        }
        return result;
    }

    private void Merge(Dictionary<Item, Combine> d, List<Combine> foundCombines, HashSet<Combine> merged, List<Combine> result)
    {
        foreach (var a in foundCombines)
        {
            for (var i = 0; i < a.items.Count; i++)
            {
                if (!d.TryGetValue(a.items[i], out var b) || b == a || merged.Contains(a) || merged.Contains(b) || !b.IsMatch)
                    continue;
                merged.Add(a);
                merged.Add(b);
                var combined = new Combine
                {
                    hCount = a.hCount + b.hCount - 1,
                    vCount = a.vCount + b.vCount - 1,
                    color = a.color,
                    addingItem = b.addingItem,
                };
                foreach (var item in a.items.Concat(b.items))
                    if (!combined.items.Contains(item)) combined.items.Add(item);
                combined.nextType = bonusItemCombiner.GetBonusCombine(combined, _foundItems, prioritiseItem);
                if (combined.nextType != ItemsTypes.NONE) TakeBonusPieces(combined);
                AddBalloonsAround(combined);
                result.Add(combined);
                foreach (var item in combined.items) d[item] = combined;
            }
        }
    }

    /// <summary>Decides a group's bonus and its pieces; false when a plain group has no line of three (the step stops).</summary>
    private bool Resolve(Combine combine)
    {
        combine.nextType = bonusItemCombiner.GetBonusCombine(combine, _foundItems, prioritiseItem);
        if (combine.nextType != ItemsTypes.NONE)
        {
            TakeBonusPieces(combine);
            return true;
        }
        if (combine.hCount < 3 && combine.vCount < 3)
        {
            combine.items.Clear();
            return true;
        }
        var line = LongestLine(combine);
        if (line.Count < 3) return false;
        combine.items = line;
        return true;
    }

    /// <summary>The pattern's pieces become the group; area bonuses also take same-coloured pieces touching it.</summary>
    private void TakeBonusPieces(Combine combine)
    {
        var pieces = new List<Item>(_foundItems);
        if (combine.nextType is ItemsTypes.MULTICOLOR or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE && pieces.Count > 0)
        {
            var color = pieces[0].color;
            for (var i = 0; i < pieces.Count; i++)
            {
                if (pieces[i].square is not { } cell) continue;
                TakeIfSameColour(pieces, color, cell.GetNeighborLeft());
                TakeIfSameColour(pieces, color, cell.GetNeighborRight());
                TakeIfSameColour(pieces, color, cell.GetNeighborTop());
                TakeIfSameColour(pieces, color, cell.GetNeighborBottom());
            }
        }
        combine.items = pieces;
    }

    private static void TakeIfSameColour(List<Item> pieces, int color, Square? near)
    {
        if (near?.Item is { } neighbour && neighbour.color == color && neighbour.Combinable && !neighbour.destroying && !pieces.Contains(neighbour))
            pieces.Add(neighbour);
    }

    private static List<Item> LongestLine(Combine combine)
    {
        var (bestRow, rowCount) = Busiest(combine.items, byRow: true);
        var (bestColumn, columnCount) = Busiest(combine.items, byRow: false);
        var useRow = combine.vCount < combine.hCount || (combine.hCount == combine.vCount && rowCount >= 3);
        if (combine.hCount < combine.vCount) useRow = false;
        var line = new List<Item>(useRow ? rowCount : columnCount);
        foreach (var item in combine.items)
            if (useRow ? (int)item.BoardPosition.Y == bestRow : (int)item.BoardPosition.X == bestColumn) line.Add(item);
        return line;
    }

    /// <summary>The row (or column) holding most of the pieces, the first such in the pieces' order, and how many it holds.</summary>
    private static (int line, int count) Busiest(List<Item> items, bool byRow)
    {
        Span<int> counts = stackalloc int[MaxBoardSide];
        var best = -1;
        var bestCount = 0;
        foreach (var item in items)
        {
            var line = Line(item, byRow);
            var count = ++counts[line];
            if (count > bestCount)
            {
                best = line;
                bestCount = count;
            }
        }
        return (best, bestCount);
    }

    private static int Line(Item item, bool byRow) =>
        Math.Clamp((int)(byRow ? item.BoardPosition.Y : item.BoardPosition.X), 0, MaxBoardSide - 1);

    private static void AddBalloonsAround(Combine combine)
    {
        var count = combine.items.Count;
        for (var i = 0; i < count; i++)
        {
            if (combine.items[i].square is not { } cell) continue;
            TakeIfBalloon(combine.items, cell.GetNeighborLeft());
            TakeIfBalloon(combine.items, cell.GetNeighborRight());
            TakeIfBalloon(combine.items, cell.GetNeighborTop());
            TakeIfBalloon(combine.items, cell.GetNeighborBottom());
        }
    }

    private static void TakeIfBalloon(List<Item> items, Square? near)
    {
        if (near?.Item is { currentType: ItemsTypes.BALLON } balloon && !items.Contains(balloon)) items.Add(balloon);
    }

    /// <summary>
    /// The local finder's counts: runs become the numbers of distinct columns and rows; a group as wide as it is
    /// tall counts its longest row and longest column instead.
    /// </summary>
    private static void CorrectCounts(Combine combine)
    {
        var columns = DistinctLines(combine.items, byRow: false);
        var rows = DistinctLines(combine.items, byRow: true);
        combine.hCount = columns;
        combine.vCount = rows;
        if (columns != rows || columns == 0) return;
        combine.hCount = Busiest(combine.items, byRow: true).count;
        combine.vCount = Busiest(combine.items, byRow: false).count;
    }

    private static int DistinctLines(List<Item> items, bool byRow)
    {
        Span<bool> seen = stackalloc bool[MaxBoardSide];
        var distinct = 0;
        foreach (var item in items)
        {
            ref var mark = ref seen[Line(item, byRow)];
            if (mark) continue;
            mark = true;
            distinct++;
        }
        return distinct;
    }

    /// <summary>Extends the current run with <paramref name="item"/> when it continues it, else starts a new run.</summary>
    private void Follow(Item? item)
    {
        if (item is null || item.destroying || item.falling)
        {
            FlushRun();
            return;
        }
        if (_run.Count > 0)
        {
            var previous = _run[^1];
            var neighbour = vChecking ? item.square?.GetNeighborTop() : item.square?.GetNeighborLeft();
            if (neighbour?.Item != previous || !CheckColor(item, previous)) FlushRun();
        }
        _run.Add(item);
    }

    /// <summary>A run of three or more becomes a group of the scan.</summary>
    private void FlushRun()
    {
        if (_run.Count > 2)
        {
            var combine = new Combine();
            foreach (var item in _run)
            {
                combine.AddingItem = item;
                dic[item] = combine;
            }
            combine.color = _run[0].color;
            match3Combines.Add(combine);
        }
        _run.Clear();
    }

    /// <summary>Both pieces may match, share a colour, and neither is an ingredient or a colour bomb.</summary>
    public static bool CheckColor(Item item, Item? nextItem) =>
        nextItem is not null && item.Combinable && nextItem.Combinable && item.color == nextItem.color &&
        !IsNeverMatched(item) && !IsNeverMatched(nextItem) && !nextItem.destroying && !nextItem.falling;

    private static bool IsNeverMatched(Item item) => item.currentType is ItemsTypes.INGREDIENT or ItemsTypes.MULTICOLOR;
}
