using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The type component of the marmalade (launches flying pieces that seek targets). Its own firing is added with the bonuses; until then it is removed like a plain
/// piece, its cell's protecting layer taking the hit first.
/// </summary>
[LuaBound]
public sealed class ItemMarmalade : ItemTyped
{
    public bool noMarmaladeLaunch;

    public override void Destroy(Item item1, Item? item2)
    {
        if (KeptByProtectingLayer(item1)) return;
        item1.square?.DestroyBlock();
        item1.DestroyBehaviour();
    }
}
