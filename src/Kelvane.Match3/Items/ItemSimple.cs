using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The type component of a plain coloured piece.</summary>
[LuaBound]
public sealed class ItemSimple : ItemTyped
{
    /// <summary>A plain piece swapped with a bonus lets the bonus resolve the pair.</summary>
    public override void Check(Item item1, Item? item2)
    {
        if (item2 is not null && item2.currentType != ItemsTypes.NONE) item2.Check(item2, item1);
    }

    public override void Destroy(Item item1, Item? item2)
    {
        item1.square?.DestroyBlock();
        item1.DestroyBehaviour();
    }

    public override bool IsStaticOnStart() => IsStaticOnStartWhenNotPlaying();
}
