/*
 * Measures a circle as the distance to its centre minus the radius, so radius 10 gives -10 at the
 * centre.
 */
namespace Kelvane.ContentBuilder.Art;

public sealed class CircleShape(float centerX, float centerY, float radius) : IShape
{
    public float Distance(float x, float y) => MathF.Sqrt((x - centerX) * (x - centerX) + (y - centerY) * (y - centerY)) - radius;

    public (float Left, float Top, float Right, float Bottom) Bounds =>
        (centerX - radius, centerY - radius, centerX + radius, centerY + radius);
}
