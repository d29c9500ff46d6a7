using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The type component of a piece kept inside a box cell.</summary>
[LuaBound]
public sealed class ItemHideSlot : ItemTyped
{
    public override void Destroy(Item item1, Item? item2)
    {
        item1.DestroyBehaviour();
    }
}
