/*
 * Decides whether two world shapes overlap, whether a point lies in one, and where a segment first
 * meets one. Point queries go through ContainsPoint, line queries through Cast, shape queries
 * through the loose form of Overlaps, and the fixed step's contact search through its strict form.
 * Each entry point picks a circle or polygon routine, and these rest on a few segment helpers. No
 * state is kept, so results depend only on the arguments. Polygon loops ask for Corner(Count) and
 * rely on it being the first corner again.
 */
using System.Numerics;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// Overlap and intersection tests between world shapes. Overlaps of closed shapes include their edges (a point on
/// a box's edge is inside); contacts between two colliders need a real overlap (shapes that only touch along an edge,
/// such as neighbouring grid cells, are not in contact).
/// </summary>
internal static class Geometry2D
{
    /// <summary>
    /// An absolute distance in world units. It widens edges in ContainsPoint but narrows strict
    /// overlaps, so changing it moves both in opposite directions.
    /// </summary>
    private const float TouchTolerance = 1e-5f;

    public static bool BoundsOverlap(in Shape2D a, in Shape2D b, float margin = 0f) =>
        a.Min.X <= b.Max.X + margin && b.Min.X <= a.Max.X + margin &&
        a.Min.Y <= b.Max.Y + margin && b.Min.Y <= a.Max.Y + margin;

    public static bool ContainsPoint(in Shape2D shape, Vector2 point)
    {
        // Comparing squares avoids a root; <= keeps the rim inside.
        if (shape.IsCircle) return Vector2.DistanceSquared(shape.Center, point) <= shape.Radius * shape.Radius;
        if (point.X < shape.Min.X || point.X > shape.Max.X || point.Y < shape.Min.Y || point.Y > shape.Max.Y) return false;
        var inside = false;
        for (int i = 0, j = shape.Count - 1; i < shape.Count; j = i++)
        {
            Vector2 a = shape.Corner(i), b = shape.Corner(j);
            // Checked before the crossing count, which by itself would accept points on some edges
            // and reject them on others.
            if (DistanceToSegment(point, a, b) <= TouchTolerance) return true;
            // Counts edges crossed by a ray towards +X; an odd count means inside. For a square
            // from (0,0) to (2,2) and point (1,1), only the edge at x = 2 lies to the right, so
            // the count is one. Comparing with > on both ends counts a shared corner once and
            // skips level edges, so the division never meets a zero height.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>True when the shapes share any point (<paramref name="strict"/>: more than an edge).</summary>
    public static bool Overlaps(in Shape2D a, in Shape2D b, bool strict = false)
    {
        // Negative slack demands real depth: boxes spanning x 0 to 1 and 1 to 2 fail the bounds
        // test, as 1 <= 0.99999 is false.
        var slack = strict ? -TouchTolerance : 0f;
        if (!BoundsOverlap(a, b, slack)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            var reach = a.Radius + b.Radius + slack;
            return Vector2.DistanceSquared(a.Center, b.Center) <= reach * reach;
        }
        if (a.IsCircle) return CircleOverlapsPolygon(a, b, slack);
        if (b.IsCircle) return CircleOverlapsPolygon(b, a, slack);
        return PolygonsOverlap(a, b, strict);
    }

    /// <summary>
    /// The first point where the segment from <paramref name="from"/> to <paramref name="to"/> meets the shape, as
    /// a fraction of its length; 0 when <paramref name="from"/> lies inside. Null when it misses.
    /// </summary>
    public static (float Fraction, Vector2 Normal)? Cast(in Shape2D shape, Vector2 from, Vector2 to)
    {
        // Handling a start inside here lets the casters below assume an outside start. The zero
        // normal for a zero-length cast avoids normalizing a zero vector, which gives NaN.
        if (ContainsPoint(shape, from)) return (0f, from == to ? Vector2.Zero : -Vector2.Normalize(to - from));
        return shape.IsCircle ? CastCircle(shape, from, to) : CastPolygon(shape, from, to);
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Clamping keeps the nearest point between a and b; a zero-length segment counts as the
        // point a.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool CircleOverlapsPolygon(in Shape2D circle, in Shape2D polygon, float slack)
    {
        // Catches a small circle deep inside the polygon, out of reach of every edge.
        if (ContainsPoint(polygon, circle.Center)) return true;
        var reach = circle.Radius + slack;
        for (var i = 0; i < polygon.Count; i++)
            if (DistanceToSegment(circle.Center, polygon.Corner(i), polygon.Corner(i + 1)) <= reach) return true;
        return false;
    }

    private static bool PolygonsOverlap(in Shape2D a, in Shape2D b, bool strict)
    {
        if (strict) return ConvexPenetrate(a, b);
        for (var i = 0; i < a.Count; i++)
        for (var j = 0; j < b.Count; j++)
            if (SegmentsMeet(a.Corner(i), a.Corner(i + 1), b.Corner(j), b.Corner(j + 1))) return true;
        // With no edges meeting, one outline is wholly inside the other or apart, so a single
        // corner of each settles it.
        return ContainsPoint(a, b.Corner(0)) || ContainsPoint(b, a.Corner(0));
    }

    /// <summary>
    /// Separating-axis test over both outlines' edge normals: true only for a positive overlap. Exact for convex
    /// outlines (boxes); concave polygons are treated as their outline's edges, which may report a contact early.
    /// </summary>
    private static bool ConvexPenetrate(in Shape2D a, in Shape2D b) => !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    private static bool HasSeparatingAxis(in Shape2D owner, in Shape2D other)
    {
        for (var i = 0; i < owner.Count; i++)
        {
            var edge = owner.Corner(i + 1) - owner.Corner(i);
            var axis = new Vector2(-edge.Y, edge.X);
            // Repeated corners give no direction, and normalizing zero would yield NaN.
            if (axis == Vector2.Zero) continue;
            // Unit length makes the projections world distances, comparable with the tolerance.
            axis = Vector2.Normalize(axis);
            var (minA, maxA) = Project(owner, axis);
            var (minB, maxB) = Project(other, axis);
            if (maxA <= minB + TouchTolerance || maxB <= minA + TouchTolerance) return true;
        }
        return false;
    }

    private static (float Min, float Max) Project(in Shape2D shape, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < shape.Count; i++)
        {
            var d = Vector2.Dot(shape.Corner(i), axis);
            min = Math.Min(min, d);
            max = Math.Max(max, d);
        }
        return (min, max);
    }

    private static bool SegmentsMeet(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2) =>
        SegmentIntersection(p1, p2, q1, q2) is not null;

    /// <summary>The fraction along p1..p2 where it crosses q1..q2, or null.</summary>
    private static float? SegmentIntersection(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        Vector2 r = p2 - p1, s = q2 - q1;
        var denominator = Cross(r, s);
        var qp = q1 - p1;
        // Parallel segments: only those on the same line can meet, and the division further down
        // would fail.
        if (MathF.Abs(denominator) < 1e-12f)
        {
            if (MathF.Abs(Cross(qp, r)) > 1e-9f) return null;
            var rr = Vector2.Dot(r, r);
            if (rr == 0) return Vector2.DistanceSquared(p1, q1) < 1e-12f ? 0f : null;
            // Places both ends of q along p. For p from x = 0 to 4 and q from 6 to 2, t0 is 1.5
            // and t1 is 0.5, so they first meet at 0.5.
            var t0 = Vector2.Dot(qp, r) / rr;
            var t1 = t0 + Vector2.Dot(s, r) / rr;
            var (lo, hi) = t0 < t1 ? (t0, t1) : (t1, t0);
            if (hi < 0 || lo > 1) return null;
            return Math.Max(0f, lo);
        }
        var t = Cross(qp, s) / denominator;
        var u = Cross(qp, r) / denominator;
        return t is >= 0 and <= 1 && u is >= 0 and <= 1 ? t : null;
    }

    private static (float, Vector2)? CastPolygon(in Shape2D shape, Vector2 from, Vector2 to)
    {
        (float Fraction, Vector2 Normal)? best = null;
        for (var i = 0; i < shape.Count; i++)
        {
            Vector2 a = shape.Corner(i), b = shape.Corner(i + 1);
            if (SegmentIntersection(from, to, a, b) is not { } t) continue;
            // Keeps the nearest hit; on a tie the earlier edge wins.
            if (best is { } current && current.Fraction <= t) continue;
            var edge = b - a;
            var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            // Turns the normal against the cast, so corner winding doesn't matter.
            if (Vector2.Dot(normal, to - from) > 0) normal = -normal;
            best = (t, normal);
        }
        return best;
    }

    private static (float, Vector2)? CastCircle(in Shape2D circle, Vector2 from, Vector2 to)
    {
        var d = to - from;
        var f = from - circle.Center;
        float a = Vector2.Dot(d, d), b = 2 * Vector2.Dot(f, d), c = Vector2.Dot(f, f) - circle.Radius * circle.Radius;
        if (a == 0) return null;
        var discriminant = b * b - 4 * a * c;
        if (discriminant < 0) return null;
        // The smaller root is the entry point. From (0,0) to (10,0) against radius 1 at (5,0): a =
        // 100, b = -100, c = 24, giving t = 0.4 and a hit at (4,0).
        var t = (-b - MathF.Sqrt(discriminant)) / (2 * a);
        if (t is < 0 or > 1) return null;
        var hit = from + d * t;
        return (t, Vector2.Normalize(hit - circle.Center));
    }

    /// <summary>
    /// Zero for parallel vectors, positive when b lies counterclockwise of a.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
