using System.Numerics;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>A 2D integer vector: board coordinates (x = column, y = row) in level descriptions.</summary>
[LuaBound]
public readonly record struct Vector2Int(int x, int y)
{
    /// <summary>The "no cell" marker of teleport links.</summary>
    public static readonly Vector2Int None = new(-1, -1);

    public static Vector2Int zero => default;

    public Vector2 ToVector2() => new(x, y);

    public override string ToString() => $"({x}, {y})";
}
