using System.Numerics;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Matrices in the column-vector convention (p' = M x p; element [row, column]), the form cameras and GPUs use.
/// <see cref="Matrix4x4"/>'s product is the same in both conventions; only applying a matrix to a point differs.
/// </summary>
internal static class ColumnMatrix
{
    public static Vector4 Apply(in Matrix4x4 m, Vector4 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14 * p.W,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24 * p.W,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34 * p.W,
        m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44 * p.W);

    /// <summary>An orthographic projection of the box [left, right] x [bottom, top] x [-near, -far] to [-1, 1]^3.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, -(right + left) / (right - left),
        0, 2f / (top - bottom), 0, -(top + bottom) / (top - bottom),
        0, 0, -2f / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);
}
