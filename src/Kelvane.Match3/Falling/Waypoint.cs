using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>One point of a fall: a cell's world position (or a bare point), and whether it is reached by a teleport jump.</summary>
[LuaBound]
public readonly record struct Waypoint(Vector3 destPosition, Square? square, bool instant = false)
{
    public static Waypoint At(Square square, bool instant = false) => new(square.GetPosition(), square, instant);
}
