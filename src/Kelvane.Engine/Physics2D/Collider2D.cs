using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// A 2D shape on a scene object, found by the queries of <see cref="Physics2D"/> while it is enabled on an active
/// object. Its layer is its object's layer; its depth is its object's world z. Overlapping colliders raise contact
/// events (trigger events when either is a trigger) in the fixed step.
/// </summary>
[LuaBound]
public abstract class Collider2D : Behaviour
{
    private Vector2[] _points = new Vector2[4];
    private Vector2 _offset;
    private Shape2D _shape;
    private int _shapeVersion;
    private bool _shapeStale = true;

    /// <summary>The shape's centre relative to the object, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    public bool IsTrigger { get; set; }

    /// <summary>The world box around the shape (z: the object's depth).</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = WorldShape();
            var z = Transform.Position.Z;
            return Bounds.MinMax(new Vector3(shape.Min, z), new Vector3(shape.Max, z));
        }
    }

    /// <summary>True when the world point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point) => Geometry2D.ContainsPoint(WorldShape(), point);

    internal float Depth => Transform.Position.Z;

    /// <summary>The order that puts the collider drawn on top first: see <see cref="Physics2D"/>.</summary>
    internal (int Layer, int Order) DrawOrder
    {
        get
        {
            var renderer = GetComponent<Renderer>();
            return renderer is null ? (0, 0) : (renderer.SortingLayerID, renderer.SortingOrder);
        }
    }

    /// <summary>The shape in world space, kept until the object's pose or the shape's settings change.</summary>
    internal Shape2D WorldShape()
    {
        var transform = Transform;
        if (!_shapeStale && _shapeVersion == transform.WorldVersion) return _shape;
        _shape = ComputeWorldShape();
        _shapeVersion = transform.WorldVersion;
        _shapeStale = false;
        return _shape;
    }

    private protected abstract Shape2D ComputeWorldShape();

    /// <summary>Called by a setting of the shape (size, radius, points, offset): the kept world shape is stale.</summary>
    private protected void ShapeChanged() => _shapeStale = true;

    /// <summary>Local points mapped to the world (x, y) in a buffer the collider keeps.</summary>
    internal Shape2D WorldPolygon(ReadOnlySpan<Vector2> local)
    {
        if (_points.Length < local.Length) _points = new Vector2[local.Length];
        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < local.Length; i++)
        {
            var world = Vector3.Transform(new Vector3(local[i] + Offset, 0), toWorld);
            _points[i] = new Vector2(world.X, world.Y);
        }
        return Shape2D.Polygon(_points, local.Length);
    }

    protected override void OnEnable() => PhysicsWorld2D.For(Engine).Add(this);

    protected override void OnDisable() => PhysicsWorld2D.For(Engine).Remove(this);
}
