using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> around the offset, turned and scaled with the object.</summary>
[LuaBound]
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private protected override Shape2D ComputeWorldShape()
    {
        var half = Size / 2f;
        Span<Vector2> corners = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        return WorldPolygon(corners);
    }
}
