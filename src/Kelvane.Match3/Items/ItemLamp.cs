using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The type component of a colourless piece with a light object (colour code 19).</summary>
[LuaBound]
public sealed class ItemLamp : ItemTyped
{
    public SceneObject? lightObject;

    public override void Destroy(Item item1, Item? item2)
    {
        item1.DestroyBehaviour();
    }

    public override bool IsStaticOnStart() => IsStaticOnStartWhenNotPlaying();
}
