using System.Numerics;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// A collider's shape in world space (x, y): a circle or a closed polygon (boxes are four-point polygons; polygons
/// may be concave). All queries and contacts are answered from this one form.
/// </summary>
internal readonly struct Shape2D
{
    private Shape2D(Vector2 center, float radius, Vector2[]? points, int count, Vector2 min, Vector2 max)
    {
        Center = center;
        Radius = radius;
        Points = points;
        Count = count;
        Min = min;
        Max = max;
    }

    public Vector2 Center { get; }

    public float Radius { get; }

    /// <summary>The polygon's corners in order; null for a circle.</summary>
    public Vector2[]? Points { get; }

    public int Count { get; }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public bool IsCircle => Points is null;

    public static Shape2D Circle(Vector2 center, float radius) =>
        new(center, radius, null, 0, center - new Vector2(radius), center + new Vector2(radius));

    public static Shape2D Polygon(Vector2[] points, int count)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return new Shape2D((min + max) / 2f, 0f, points, count, min, max);
    }

    public Vector2 Corner(int i) => Points![i % Count];
}
