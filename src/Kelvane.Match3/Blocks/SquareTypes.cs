using Kelvane.Lua;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>Block kinds of a cell. The numbers are stored in level descriptions and never change.</summary>
[LuaBound]
public enum SquareTypes
{
    NONE = 0,
    EmptySquare = 1,
    SugarSquare = 2,
    WireBlock = 3,
    SolidBlock = 4,
    ThrivingBlock = 5,
    JellyBlock = 6,
    SpiralBlock = 7,
    UndestrBlock = 8,
    BoxBlock = 9,
    RopeBlock = 10,
    SpoonBlock = 11,
    SwimRingBlock = 12,
    CakeSquare = 13,
    LampBlock = 14,
}
