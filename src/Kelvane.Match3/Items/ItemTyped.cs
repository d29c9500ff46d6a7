using HoneyDrops.Scripts.Blocks;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Items;

/// <summary>The shared part of the type components: the explosion and start flags and the accessors built on them.</summary>
public abstract class ItemTyped : Item, IItemInterface
{
    public bool ActivateByExplosion = true;

    public bool StaticOnStart;

    public abstract void Destroy(Item item1, Item? item2);

    public SceneObject GetSceneObject() => SceneObject;

    public bool IsCombinable() => Combinable;

    public bool IsExplodable() => ActivateByExplosion;

    public void SetExplodable(bool setExplodable) => ActivateByExplosion = setExplodable;

    public virtual bool IsStaticOnStart() => StaticOnStart;

    public void SetOrder(int i)
    {
        if (GetSpriteRenderer() is { } renderer) renderer.SortingOrder = i;
    }

    public Item? GetParentItem() => SceneObject.GetComponentInParent<Item>();

    /// <summary>A wire, rope or spoon layer takes the hit and keeps the piece; true when that happened.</summary>
    protected bool KeptByProtectingLayer(Item item)
    {
        if (item.square is not { } cell) return false;
        if (cell.GetSubSquare().type is not (SquareTypes.WireBlock or SquareTypes.RopeBlock or SquareTypes.SpoonBlock)) return false;
        cell.DestroyBlock();
        item.StopDestroy();
        return true;
    }

    /// <summary>Not fixed in place while the game is in play (plain, spiral, lamp and swim ring pieces).</summary>
    protected bool IsStaticOnStartWhenNotPlaying() =>
        Level?.gameStatus != Core.GameState.Playing && StaticOnStart;
}
