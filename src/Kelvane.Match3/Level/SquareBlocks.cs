using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>One cell as designed: its block kind and layers, a stacked obstacle, its flow and teleport links.</summary>
[LuaBound]
public sealed class SquareBlocks
{
    public SquareTypes block = SquareTypes.EmptySquare;

    public int blockLayer = 1;

    public SquareTypes obstacle = SquareTypes.NONE;

    public int obstacleLayer;

    public Vector2Int position;

    /// <summary>The flow direction in screen terms (y up): down is (0, -1).</summary>
    public Vector2 direction = new(0, -1);

    public bool enterSquare;

    public bool isEnterTeleport;

    /// <summary>x = column, y = row of the teleport destination; (-1, -1) for none.</summary>
    public Vector2Int teleportCoordinatesLinked = Vector2Int.None;

    public Vector2Int teleportCoordinatesLinkedBack = Vector2Int.None;

    public Rect guiRect;

    public ItemForEditor? item;

    public int subIndex;

    public Vector2Int subManagerPosition;

    public SquareBlocks DeepCopy()
    {
        var copy = (SquareBlocks)MemberwiseClone();
        copy.item = item?.DeepCopy();
        return copy;
    }
}
