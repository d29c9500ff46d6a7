using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    /// <summary>The colour code; pieces without a colour component report their object hash, which matches nothing.</summary>
    public int color
    {
        get => colorableComponent?.color ?? SceneObject.GetHashCode();
        set => colorableComponent?.SetColor(value);
    }

    /// <summary>A fresh random colour, then the level goal learns about the piece.</summary>
    public void GenColor()
    {
        colorableComponent?.RandomizeColor();
        Level?.levelData?.GetTargetObject()?.SetItemTarget(this);
    }
}
