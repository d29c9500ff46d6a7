using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>What a type component decides for its piece: how it is destroyed and whether it may match or explode.</summary>
[LuaBound]
public interface IItemInterface
{
    void Destroy(Item item1, Item? item2);

    SceneObject GetSceneObject();

    bool IsCombinable();

    bool IsExplodable();

    void SetExplodable(bool setExplodable);

    bool IsStaticOnStart();

    void SetOrder(int i);

    Item? GetParentItem();
}

/// <summary>A piece whose destruction is a longer animation that others wait for.</summary>
[LuaBound]
public interface ILongDestroyable
{
    void SecondPartDestroyAnimation(Action callback);

    bool CanBeStarted();

    bool IsAnimationFinished();

    int GetPriority();
}

/// <summary>Something a flying piece can choose as its target: a piece or a cell.</summary>
[LuaBound]
public interface IMarmaladeTargetable
{
    SceneObject? GetMarmaladeTarget { get; set; }

    SceneObject GetItemObject();

    Item? GetItem { get; }
}
