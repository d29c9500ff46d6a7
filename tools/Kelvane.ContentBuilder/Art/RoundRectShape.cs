/*
 * Measures a rounded rectangle as a smaller box, shrunk by the corner radius on each side, whose
 * distance is then reduced by that radius.
 */
namespace Kelvane.ContentBuilder.Art;

/// <summary>A rectangle with rounded corners (radius 0 gives sharp ones).</summary>
public sealed class RoundRectShape(float left, float top, float width, float height, float radius) : IShape
{
    /// <summary>
    /// At most half the shorter side, so the inner box never turns negative: 20 by 10 allows 5.
    /// </summary>
    private readonly float _radius = Math.Clamp(radius, 0, MathF.Min(width, height) / 2);

    public float Distance(float x, float y)
    {
        var qx = MathF.Abs(x - (left + width / 2)) - (width / 2 - _radius);
        var qy = MathF.Abs(y - (top + height / 2)) - (height / 2 - _radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - _radius;
    }

    public (float Left, float Top, float Right, float Bottom) Bounds => (left, top, left + width, top + height);
}
