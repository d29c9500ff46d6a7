using System.Numerics;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>Flow directions in screen terms: y points up, toward row 0.</summary>
public static class Directions
{
    public static readonly Vector2 Down = new(0, -1);
    public static readonly Vector2 Up = new(0, 1);
    public static readonly Vector2 Left = new(-1, 0);
    public static readonly Vector2 Right = new(1, 0);
}
