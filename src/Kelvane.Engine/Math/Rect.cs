using System.Globalization;
using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is the corner with the smallest coordinates
/// (the bottom left in texture pixels and world space).
/// </summary>
[LuaBound]
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>True when the point lies inside, the minimum edges included and the maximum edges excluded.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X}, y:{Y}, width:{Width}, height:{Height})");

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);
}
