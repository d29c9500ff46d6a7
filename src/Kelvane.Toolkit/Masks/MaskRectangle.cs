using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Objects;

namespace Kelvane.Toolkit.Masks;

/// <summary>The corners shared by both mask components: a rectangle in the mask object's local space, in world space.</summary>
internal static class MaskRectangle
{
    public const float MinExtent = 0.0001f;

    /// <summary>The rectangle with width and height at least <see cref="MinExtent"/>.</summary>
    public static Rect Clamped(Rect size) =>
        size with { Width = Math.Max(size.Width, MinExtent), Height = Math.Max(size.Height, MinExtent) };

    /// <summary>World corners A (x, y) and B (x + width, y + height) of <paramref name="size"/> under <paramref name="mask"/>.</summary>
    public static (Vector3 A, Vector3 B) WorldCorners(Transform mask, Rect size) =>
        (mask.TransformPoint(new Vector3(size.X, size.Y, 0)), mask.TransformPoint(new Vector3(size.XMax, size.YMax, 0)));
}
