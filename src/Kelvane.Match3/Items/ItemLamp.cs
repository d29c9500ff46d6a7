using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The type component of a colourless piece with a light object (colour code 19): the first hit through its cell
/// switches the light on, the next one destroys the lamp.
/// </summary>
[LuaBound]
public sealed class ItemLamp : ItemTyped
{
    /// <summary>Drawn above the lamp's own sprite.</summary>
    private const int LightSortingOrder = 3;

    public SceneObject? lightObject;

    /// <summary>The light is on: the next hit destroys the lamp.</summary>
    public bool IsLit => lightObject is { ActiveSelf: true };

    /// <summary>Switches the light on (the light object is made on first use).</summary>
    public void SwitchLightOn()
    {
        lightObject ??= CreateLight();
        lightObject.SetActive(true);
    }

    /// <summary>A lamp out of the pool starts dark.</summary>
    public override void InitItem()
    {
        base.InitItem();
        lightObject?.SetActive(false);
    }

    public override void Destroy(Item item1, Item? item2)
    {
        item1.DestroyBehaviour();
    }

    public override bool IsStaticOnStart() => IsStaticOnStartWhenNotPlaying();

    private SceneObject CreateLight()
    {
        var light = new SceneObject("light");
        light.Transform.SetParent(Transform, worldPositionStays: false);
        var renderer = light.AddComponent<SpriteRenderer>();
        renderer.Sprite = ItemFactory.findSprite("lamp_light");
        renderer.SortingOrder = LightSortingOrder;
        return light;
    }
}
