using System.Numerics;
using HoneyDrops.Scripts.Items;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>
/// One match group: the pieces of one colour that form a line (or a bonus shape) and the lengths of its horizontal
/// and vertical runs.
/// </summary>
[LuaBound]
public sealed class Combine
{
    private static readonly Vector2 s_noPosition = new(-1, -1);

    public Item? addingItem;

    public List<Item> items = [];

    public int vCount;

    public int hCount;

    public Vector2 latestItemPositionH = s_noPosition;

    public Vector2 latestItemPositionV = s_noPosition;

    public int color;

    public ItemsTypes nextType;

    public Item? triggerItem;

    public Item? mainSearchItem;

    public Vector2 dir;

    /// <summary>
    /// The last piece added. Setting it adds the piece: a step to another column counts toward the horizontal run
    /// (restarting it on a new row), a step to another row toward the vertical run (restarting it in a new column).
    /// </summary>
    public Item? AddingItem
    {
        get => addingItem;
        set
        {
            if (value is null) return;
            Add(value);
        }
    }

    private void Add(Item item)
    {
        var previous = addingItem;
        addingItem = item;
        color = item.color;
        var position = item.BoardPosition;
        if (items.Count == 0 || previous is null || position.X != previous.BoardPosition.X)
        {
            if (position.Y != latestItemPositionH.Y && latestItemPositionH.Y > -1) hCount = 0;
            hCount++;
            latestItemPositionH = position;
        }
        else if (position.Y != previous.BoardPosition.Y)
        {
            if (position.X != latestItemPositionV.X && latestItemPositionV.X > -1) vCount = 0;
            vCount++;
            latestItemPositionV = position;
        }
        if (hCount >= 1 && vCount == 0) vCount = 1;
        items.Add(item);
    }

    /// <summary>A group with a run of three or more in either direction.</summary>
    public bool IsMatch => hCount > 2 || vCount > 2;

    public bool Contains(Item item) => items.Contains(item);

    public override string ToString() =>
        $"Combine color {color} h {hCount} v {vCount} items {items.Count} nextType {nextType}";
}
