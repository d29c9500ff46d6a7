using Kelvane.Engine.Physics2D;

namespace HoneyDrops.Scripts.Core;

/// <summary>The object layers the game's touches look on: pieces on "Item", cells and blocks on "Block".</summary>
public static class Match3Layers
{
    public const string Item = "Item";
    public const string Block = "Block";

    /// <summary>The layer numbers used when content has not named these layers itself.</summary>
    public const int DefaultItemLayer = 8;
    public const int DefaultBlockLayer = 9;

    /// <summary>The layer number of pieces (named first when content has not).</summary>
    public static int ItemLayer
    {
        get
        {
            Ensure();
            return LayerMask.NameToLayer(Item);
        }
    }

    /// <summary>Names the two layers unless content already did.</summary>
    public static void Ensure()
    {
        if (LayerMask.NameToLayer(Item) < 0) LayerMask.Define(DefaultItemLayer, Item);
        if (LayerMask.NameToLayer(Block) < 0) LayerMask.Define(DefaultBlockLayer, Block);
    }
}
