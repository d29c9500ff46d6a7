using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// A closed outline of local points (at least three; a unit square until set). Concave outlines are allowed for
/// queries; contacts treat the outline as convex.
/// </summary>
[LuaBound]
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException("a polygon needs at least three points", nameof(value));
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    private protected override Shape2D ComputeWorldShape() => WorldPolygon(_points);
}
