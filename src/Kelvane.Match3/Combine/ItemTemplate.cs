using System.Numerics;
using HoneyDrops.Scripts.Items;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>One cell of a bonus pattern on the 5 by 5 grid.</summary>
[LuaBound]
public sealed class ItemTemplate
{
    public Vector2 position;

    /// <summary>The cell must hold a piece of the match colour.</summary>
    public bool item;

    public float angleToNode;

    public float distanceToNode;

    /// <summary>The board piece matched to this cell during the last comparison.</summary>
    public Item? itemRef;

    public ItemTemplate Copy() => new() { position = position, item = item, angleToNode = angleToNode, distanceToNode = distanceToNode };
}

/// <summary>One pattern: the 25 cells of the 5 by 5 grid, row by row.</summary>
[LuaBound]
public sealed class ItemTemplates
{
    public ItemTemplate[] items = [];
}
