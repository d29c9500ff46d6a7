using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The type component of a collectable piece, destroyed only where its cell has no next cell.</summary>
[LuaBound]
public sealed class ItemIngredient : ItemTyped
{
    /// <summary>Each time the ingredient comes to rest the level goal looks again at what was collected.</summary>
    public override void OnStopFall() => Level?.levelData?.GetTargetObject()?.CheckTargetItemsAfterDestroy();

    public override void Destroy(Item item1, Item? item2)
    {
        item1.DestroyBehaviour();
    }
}
