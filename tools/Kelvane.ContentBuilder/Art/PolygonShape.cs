/*
 * Measures a polygon by its nearest edge and takes the sign from an even-odd crossing test, so the
 * winding direction of the points does not matter. Star builds its corners and hands them to the
 * same constructor.
 */
namespace Kelvane.ContentBuilder.Art;

/// <summary>A closed polygon (convex or not) with exact edge distances.</summary>
public sealed class PolygonShape : IShape
{
    private readonly (float X, float Y)[] _points;

    public PolygonShape(IReadOnlyList<(float X, float Y)> points)
    {
        if (points.Count < 3) throw new FormatException("a polygon needs at least 3 points");
        _points = [.. points];
        Bounds = (_points.Min(p => p.X), _points.Min(p => p.Y), _points.Max(p => p.X), _points.Max(p => p.Y));
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up, turned by <paramref name="turnDegrees"/>.</summary>
    public static PolygonShape Star(float centerX, float centerY, float outer, float inner, int points, float turnDegrees)
    {
        if (points < 3) throw new FormatException("a star needs at least 3 points");
        var corners = new List<(float, float)>();
        // Outer and inner corners alternate: 5 tips make 10 corners, 36 degrees apart. The -90
        // puts the first one up, since y grows downwards.
        for (var i = 0; i < points * 2; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            var angle = (turnDegrees - 90 + i * 180.0 / points) * Math.PI / 180;
            corners.Add((centerX + radius * (float)Math.Cos(angle), centerY + radius * (float)Math.Sin(angle)));
        }
        return new PolygonShape(corners);
    }

    public (float Left, float Top, float Right, float Bottom) Bounds { get; }

    public float Distance(float x, float y)
    {
        var best = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at the last point, which closes the outline.
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var (ax, ay) = _points[j];
            var (bx, by) = _points[i];
            var ex = bx - ax;
            var ey = by - ay;
            // Clamping keeps the nearest point on the edge itself and not on its endless line.
            var t = Math.Clamp(((x - ax) * ex + (y - ay) * ey) / (ex * ex + ey * ey), 0, 1);
            var dx = x - (ax + ex * t);
            var dy = y - (ay + ey * t);
            best = MathF.Min(best, dx * dx + dy * dy);
            // The first test is true only if the edge's ends lie on different sides of y, so ey is
            // not 0 when the division runs.
            if ((ay > y) != (by > y) && x < ax + (y - ay) * ex / ey) inside = !inside;
        }
        var distance = MathF.Sqrt(best);
        return inside ? -distance : distance;
    }
}
