using System.Numerics;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// One corner of a drawn quad. <see cref="Uv"/> has (0, 0) at the texture's bottom left. <see cref="Clip"/> is the
/// corner's position normalised within its clip rectangle: the clip shader keeps fragments whose interpolated
/// value lies in [0, 1) on both axes; <see cref="Unclipped"/> is inside.
/// </summary>
public struct QuadVertex(Vector3 position, Vector2 uv, Color32 color, Vector2 clip)
{
    public static readonly Vector2 Unclipped = new(0.5f, 0.5f);

    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
    public Vector2 Clip = clip;

    public QuadVertex(Vector3 position, Vector2 uv, Color32 color) : this(position, uv, color, Unclipped)
    {
    }
}
