/*
 * Keeps only centre and size; the corners are worked out from them on each read.
 */
using System.Numerics;

namespace Kelvane.Engine;

/// <summary>An axis-aligned box by centre and size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size / 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    /// <summary>
    /// Faces count as inside, so a zero-size box contains its centre; a negative size contains
    /// nothing.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;
}
