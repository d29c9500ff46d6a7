using HoneyDrops.Scripts.Core;

namespace HoneyDrops.Scripts.Items;

/// <summary>The object layer of pieces, named "Item" (<see cref="Match3Layers"/> names it when the content has not).</summary>
internal static class MatchLayers
{
    public static int Item => Match3Layers.ItemLayer;
}
