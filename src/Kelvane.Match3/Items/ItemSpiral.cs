using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>The type component of a colourless piece (colour code 9).</summary>
[LuaBound]
public sealed class ItemSpiral : ItemTyped
{
    public override void Destroy(Item item1, Item? item2)
    {
        item1.DestroyBehaviour();
    }

    public override bool IsStaticOnStart() => IsStaticOnStartWhenNotPlaying();
}
