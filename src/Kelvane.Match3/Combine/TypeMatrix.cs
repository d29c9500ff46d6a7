using System.Numerics;
using HoneyDrops.Scripts.Items;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>The prepared patterns of one bonus type: every rotation, trimmed to its occupied cells.</summary>
[LuaBound]
public sealed class TypeMatrix
{
    public ItemsTypes itemType;

    public int priority;

    public List<Matrix> matrices = [];
}

/// <summary>One prepared pattern: its required cells relative to the trimmed bounds, and its base node.</summary>
[LuaBound]
public sealed class Matrix
{
    public List<ItemTemplate> matrix = [];

    /// <summary>The first required cell in row order: where the pattern is anchored.</summary>
    public Vector2 nodeItem;

    public int width;

    public int height;
}
