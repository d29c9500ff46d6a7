using HoneyDrops.Scripts.Blocks;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The area bomb: clears its 3 by 3 block and the four cells two steps away in a straight line.</summary>
[LuaBound]
public sealed class ItemPackage : ItemTyped
{
    public SceneObject? explosion;

    public SceneObject? explosion2;

    public SceneObject? circle;

    public Action? callbackDestroy;

    public int priority;

    public bool canBeStarted = true;

    public override void Destroy(Item item1, Item? item2)
    {
        if (KeptByProtectingLayer(item1)) return;
        item1.destroying = true;
        SceneObject.GetComponent<ItemDestroyAnimation>()?.DestroyPackage(item1);
    }

    /// <summary>Swapped with a colour bomb, a striped piece or a marmalade, that piece resolves the pair; otherwise the bombs explode.</summary>
    public override void Check(Item item1, Item? item2)
    {
        if (item2 is { currentType: ItemsTypes.MULTICOLOR or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.MARMALADE })
        {
            item2.Check(item2, item1);
            return;
        }
        if (item1.currentType != ItemsTypes.PACKAGE) return;
        item1.DestroyItem(true, true, item1);
        if (item2 is { currentType: ItemsTypes.PACKAGE } && item2 != item1) item2.DestroyItem(true, true, item2);
    }
}
