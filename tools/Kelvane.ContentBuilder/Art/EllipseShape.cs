/*
 * Estimates the distance to an ellipse by scaling the point to a unit circle and dividing by the
 * gradient's length; along either axis the result is exact.
 */
namespace Kelvane.ContentBuilder.Art;

/// <summary>An axis-aligned ellipse; the distance is the usual first-order estimate, exact enough for edges.</summary>
public sealed class EllipseShape(float centerX, float centerY, float radiusX, float radiusY) : IShape
{
    public float Distance(float x, float y)
    {
        var dx = (x - centerX) / radiusX;
        var dy = (y - centerY) / radiusY;
        var k0 = MathF.Sqrt(dx * dx + dy * dy);
        // At the centre k1 would also be 0 and the division NaN; radii 20 and 10 give -10 here.
        if (k0 == 0) return -MathF.Min(radiusX, radiusY);
        var k1 = MathF.Sqrt(dx * dx / (radiusX * radiusX) + dy * dy / (radiusY * radiusY));
        return k0 * (k0 - 1) / k1;
    }

    public (float Left, float Top, float Right, float Bottom) Bounds =>
        (centerX - radiusX, centerY - radiusY, centerX + radiusX, centerY + radiusY);
}
