using System.Numerics;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Works out the per-vertex clip coordinates of a quad drawn with the clip shader (the rules are on
/// <see cref="ClipShader"/>): each corner's test point normalised within the clip rectangle.
/// </summary>
internal static class ClipMapper
{
    private const float MinExtent = 0.0001f;

    /// <summary>
    /// Fills <paramref name="clip"/> for corners given in the renderer's local space (<paramref name="local"/>)
    /// and world space (<paramref name="world"/>). Leaves every corner unclipped when nothing clips.
    /// </summary>
    public static void Map(Shader shader, ShaderProperties? material, ShaderProperties block,
        ReadOnlySpan<Vector3> local, ReadOnlySpan<Vector3> world, Span<Vector2> clip)
    {
        if (shader.Kind == ShaderKind.SpriteClip)
        {
            if (block.TryGetVector(ClipShader.MaskClip, out var localRect))
            {
                var degrees = block.TryGetFloat(ClipShader.Rotation, out var r) ? r
                    : material is not null && material.TryGetFloat(ClipShader.Rotation, out r) ? r : 0f;
                MapRotated(localRect, -degrees, local, clip);
                return;
            }
            if (material is not null && material.TryGetVector(ClipShader.MaskClip, out var worldRect)
                                     && material.TryGetFloat(ClipShader.MaskType, out var type) && type != 0f)
            {
                MapRotated(worldRect, 0f, world, clip);
                return;
            }
        }
        clip.Fill(QuadVertex.Unclipped);
    }

    private static void MapRotated(Vector4 rect, float degrees, ReadOnlySpan<Vector3> points, Span<Vector2> clip)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), turn);
        var b = Vector2.Transform(new Vector2(rect.Z, rect.W), turn);
        var min = Vector2.Min(a, b);
        var size = Vector2.Max(Vector2.Max(a, b) - min, new Vector2(MinExtent));
        for (var i = 0; i < points.Length; i++)
            clip[i] = (Vector2.Transform(new Vector2(points[i].X, points[i].Y), turn) - min) / size;
    }
}
