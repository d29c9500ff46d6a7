using HoneyDrops.Scripts.Core;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>The block layer that spreads to a neighbour on a move in which none of its kind was destroyed.</summary>
[LuaBound]
public sealed partial class ThrivingBlock : SubSquare
{
    /// <summary>The move in which this block last spread or was created.</summary>
    public int lastMoveID;

    /// <summary>A thriving block was created on the board in the current move.</summary>
    public static bool blockCreated
    {
        get => LevelScope.Current.ThrivingBlockCreated;
        set => LevelScope.Current.ThrivingBlockCreated = value;
    }
}
