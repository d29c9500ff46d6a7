using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// Queries over the 2D colliders of the calling thread's engine. Only enabled colliders on active objects are
/// found, on the layers of the mask and with a depth (world z) in [minDepth, maxDepth].
/// <para>Order: hits by distance; hits at the same distance (every hit of an overlap) topmost first: higher
/// sorting layer, higher sorting order (taken from a renderer on the collider's object, else 0), lower z, then the
/// newer collider.</para>
/// <para>A cast that starts inside a collider reports it, at distance 0 with the origin as its point. A cast of
/// length 0 (or without a direction) reports every collider at its origin.</para>
/// <para>The "NonAlloc" forms fill the given array with up to its length of hits and return how many.</para>
/// </summary>
[LuaBound]
public static class Physics2D
{
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static PhysicsWorld2D World => PhysicsWorld2D.Current;

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var hits = Cast(origin, direction, distance, layerMask, minDepth, maxDepth);
        return hits.Count == 0 ? default : hits[0];
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Cast(origin, direction, distance, layerMask, minDepth, maxDepth).ToArray();

    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results,
        float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Fill(Cast(origin, direction, distance, layerMask, minDepth, maxDepth), results);

    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var hits = Line(start, end, layerMask, minDepth, maxDepth);
        return hits.Count == 0 ? default : hits[0];
    }

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Line(start, end, layerMask, minDepth, maxDepth).ToArray();

    public static int LinecastNonAlloc(Vector2 start, Vector2 end, RaycastHit2D[] results,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Fill(Line(start, end, layerMask, minDepth, maxDepth), results);

    /// <summary>The topmost collider at the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(AtPoint(point, layerMask, minDepth, maxDepth));

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        AtPoint(point, layerMask, minDepth, maxDepth).ToArray();

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Fill(AtPoint(point, layerMask, minDepth, maxDepth), results);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(InShape(Shape2D.Circle(point, radius), layerMask, minDepth, maxDepth));

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        InShape(Shape2D.Circle(point, radius), layerMask, minDepth, maxDepth).ToArray();

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Fill(InShape(Shape2D.Circle(point, radius), layerMask, minDepth, maxDepth), results);

    /// <summary>The topmost collider overlapping a box of <paramref name="size"/> centred on the point, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(InShape(Box(point, size, angle), layerMask, minDepth, maxDepth));

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        InShape(Box(point, size, angle), layerMask, minDepth, maxDepth).ToArray();

    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Fill(InShape(Box(point, size, angle), layerMask, minDepth, maxDepth), results);

    private static List<RaycastHit2D> Cast(Vector2 origin, Vector2 direction, float distance, int mask, float minDepth, float maxDepth)
    {
        if (direction == Vector2.Zero || distance <= 0 || float.IsNaN(distance)) return Line(origin, origin, mask, minDepth, maxDepth);
        // An endless ray is cast as a long segment: far beyond any board or camera view.
        var length = float.IsPositiveInfinity(distance) ? 1e6f : distance;
        return Line(origin, origin + Vector2.Normalize(direction) * length, mask, minDepth, maxDepth);
    }

    private static List<RaycastHit2D> Line(Vector2 start, Vector2 end, int mask, float minDepth, float maxDepth)
    {
        var length = Vector2.Distance(start, end);
        var found = World.Query(mask, minDepth, maxDepth, shape =>
        {
            if (Geometry2D.Cast(shape, start, end) is not { } hit) return null;
            return (hit.Fraction, start + (end - start) * hit.Fraction, hit.Normal);
        }, length);
        return found.ConvertAll(f => new RaycastHit2D(f.Collider, f.Point, f.Normal, f.Distance,
            length == 0 ? 0 : f.Distance / length));
    }

    private static List<Collider2D> AtPoint(Vector2 point, int mask, float minDepth, float maxDepth) =>
        World.Query(mask, minDepth, maxDepth,
                shape => Geometry2D.ContainsPoint(shape, point) ? (0f, point, Vector2.Zero) : null)
            .ConvertAll(f => f.Collider);

    private static List<Collider2D> InShape(Shape2D query, int mask, float minDepth, float maxDepth) =>
        World.Query(mask, minDepth, maxDepth,
                shape => Geometry2D.Overlaps(shape, query) ? (0f, shape.Center, Vector2.Zero) : null)
            .ConvertAll(f => f.Collider);

    private static Shape2D Box(Vector2 center, Vector2 size, float angle)
    {
        var turn = Matrix3x2.CreateRotation(angle * MathF.PI / 180f);
        var half = size / 2f;
        Vector2[] corners =
        [
            center + Vector2.Transform(new Vector2(-half.X, -half.Y), turn),
            center + Vector2.Transform(new Vector2(half.X, -half.Y), turn),
            center + Vector2.Transform(new Vector2(half.X, half.Y), turn),
            center + Vector2.Transform(new Vector2(-half.X, half.Y), turn),
        ];
        return Shape2D.Polygon(corners, 4);
    }

    private static T? First<T>(List<T> found) where T : class => found.Count == 0 ? null : found[0];

    private static int Fill<T>(List<T> found, T[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, count);
        return count;
    }
}
