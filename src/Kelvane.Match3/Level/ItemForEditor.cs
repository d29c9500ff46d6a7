using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>A piece the designer placed in a cell. The editor-only references are not part of the stored level.</summary>
[LuaBound]
public sealed class ItemForEditor
{
    public int Color;

    public ItemsTypes ItemType;

    public Texture2D? Texture;

    public int[] colors = [];

    public object? ItemInterface;

    public SceneObject? Item;

    public bool EnableMarmaladeTargets;

    public Vector2Int[] TargetMarmaladePositions = [];

    public ItemForEditor DeepCopy()
    {
        var copy = (ItemForEditor)MemberwiseClone();
        copy.colors = (int[])colors.Clone();
        copy.TargetMarmaladePositions = (Vector2Int[])TargetMarmaladePositions.Clone();
        return copy;
    }
}
