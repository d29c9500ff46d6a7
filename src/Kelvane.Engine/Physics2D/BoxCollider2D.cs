using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> around the offset, turned and scaled with the object.</summary>
[LuaBound]
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D WorldShape()
    {
        var half = Size / 2f;
        Span<Vector2> corners = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        return WorldPolygon(corners);
    }
}
