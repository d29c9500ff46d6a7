using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>
/// The bonus patterns of a bonus piece's template: which shapes of a match make this bonus, and its priority
/// (lower is tried first; it also orders a pair of swapped bonuses on screen).
/// </summary>
[LuaBound]
public sealed class ItemCombineBehaviour : Behaviour
{
    /// <summary>Priority of pieces without patterns.</summary>
    public const int NoPriority = 100;

    public ItemsTypes itemType;

    public int priority = NoPriority;

    public List<ItemTemplates> matrix = [];

    /// <summary>Every pattern has all 25 cells of the grid.</summary>
    public bool IsComplete => matrix.Count > 0 && matrix.TrueForAll(static m => m.items.Length == BonusItemCombiner.maxCols * BonusItemCombiner.maxRows);

    /// <summary>The priority of a piece's patterns, or <see cref="NoPriority"/> for a piece without them.</summary>
    public static int PriorityOf(Item? item) =>
        item is null ? NoPriority : item.GetComponent<ItemCombineBehaviour>()?.priority ?? NoPriority;
}
