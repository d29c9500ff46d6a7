/*
 * Finds the nearest point on the segment and subtracts half the width, which gives the line its
 * thickness and round ends.
 */
namespace Kelvane.ContentBuilder.Art;

/// <summary>A line from one point to another with round ends.</summary>
public sealed class SegmentShape(float x1, float y1, float x2, float y2, float width) : IShape
{
    public float Distance(float x, float y)
    {
        var dx = x2 - x1;
        var dy = y2 - y1;
        var lengthSquared = dx * dx + dy * dy;
        // With equal end points there is no direction to project on, so t is 0 and the line
        // becomes a round dot.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(((x - x1) * dx + (y - y1) * dy) / lengthSquared, 0, 1);
        var px = x - (x1 + t * dx);
        var py = y - (y1 + t * dy);
        return MathF.Sqrt(px * px + py * py) - width / 2;
    }

    public (float Left, float Top, float Right, float Bottom) Bounds =>
        (MathF.Min(x1, x2) - width / 2, MathF.Min(y1, y2) - width / 2, MathF.Max(x1, x2) + width / 2, MathF.Max(y1, y2) + width / 2);
}
