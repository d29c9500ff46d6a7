using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Blocks;

public partial class Square
{
    /// <summary>The scale of a piece in its cell.</summary>
    public const float ItemScale = 0.42f;

    /// <summary>
    /// Puts a new piece of <paramref name="itemType"/> from the pool into this cell: plain pieces come from the
    /// template "Item", the others from the template named after their kind. A negative <paramref name="color"/>
    /// draws a fresh colour. Null, with the error "there is no {type} in pool " logged (not for
    /// <c>INIT_EMPTY</c>, which never has a template), when the pool has no template.
    /// </summary>
    public Item? GenItem(bool falling = true, ItemsTypes itemType = ItemsTypes.NONE, int color = -1)
    {
        var tag = itemType == ItemsTypes.NONE ? "Item" : itemType.ToString();
        var obj = ObjectPooler.Instance?.GetPooledObject(tag);
        var item = obj?.GetComponent<Item>();
        if (item is null)
        {
            if (itemType != ItemsTypes.INIT_EMPTY) Engine.Log.Error("there is no " + itemType + " in pool ");
            if (obj is not null) ObjectPooler.Instance!.PutBack(obj);
            return null;
        }
        item.currentType = itemType;
        item.nextType = ItemsTypes.NONE;
        item.justCreatedItem = falling;
        item.Transform.Position = GetPosition() with { Z = GetPosition().Z - 0.1f };
        item.Transform.LocalScale = new Vector3(ItemScale, ItemScale, 1);
        Item = item;
        if (color < 0) item.GenColor();
        else item.color = color;
        if (falling) StartCreationFall(item);
        return item;
    }
}
