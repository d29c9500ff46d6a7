using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The type component of the striped piece (clears its row or column). Its own firing is added with the bonuses; until then it is removed like a plain
/// piece, its cell's protecting layer taking the hit first.
/// </summary>
[LuaBound]
public sealed class ItemStriped : ItemTyped
{
    public Item? itemMain;

    public override void Destroy(Item item1, Item? item2)
    {
        if (KeptByProtectingLayer(item1)) return;
        item1.square?.DestroyBlock();
        item1.DestroyBehaviour();
    }
}
