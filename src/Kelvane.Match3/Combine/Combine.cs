using HoneyDrops.Scripts.Items;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>One match found on the board: its items and the bonus it makes.</summary>
[LuaBound]
public sealed class Combine
{
    public List<Item> items = [];

    public ItemsTypes nextType;

    public int color;
}
