using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>A circle around the offset; its world radius uses the larger of the object's x and y scales.</summary>
[LuaBound]
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override Shape2D ComputeWorldShape()
    {
        var center = Transform.TransformPoint(new Vector3(Offset, 0));
        var scale = Transform.LossyScale;
        return Shape2D.Circle(new Vector2(center.X, center.Y), Radius * Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y)));
    }
}
