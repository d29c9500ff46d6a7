using Kelvane.Engine.Physics2D;

namespace HoneyDrops.Scripts.Items;

/// <summary>The object layer of pieces, named "Item" (layer 8 unless the content named it elsewhere).</summary>
internal static class MatchLayers
{
    private const int DefaultItemLayer = 8;

    public static int Item
    {
        get
        {
            var layer = LayerMask.NameToLayer("Item");
            if (layer >= 0) return layer;
            LayerMask.Define(DefaultItemLayer, "Item");
            return DefaultItemLayer;
        }
    }
}
