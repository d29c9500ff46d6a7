using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;

namespace Kelvane.Bench;

/// <summary>
/// Tees the screen passes the engine draws into a list of sprites per frame (texture, source rectangle in texture
/// pixels, centre and size in frame pixels, rotation, tint), while passing every call on to the real renderer.
/// Quads come out as the sprite call of a hand-written raylib loop takes them.
/// </summary>
internal sealed class RecordedSprites(IRenderBackend inner) : IRenderBackend
{
    private List<Sprite> _frame = [];

    public List<List<Sprite>> Frames { get; } = [];

    /// <summary>Quads drawn into render textures rather than the screen, which the sprite lists leave out.</summary>
    public int OffScreenQuads { get; private set; }

    /// <summary>Quads drawn with the clip shader (masked UI), which the sprite lists keep unclipped.</summary>
    public int ClippedQuads { get; private set; }

    public HashSet<Texture2D> Textures { get; } = [];

    /// <summary>The colour the screen was last cleared to.</summary>
    public Color32 Background { get; private set; }

    public bool ProducesPixels => inner.ProducesPixels;

    public void BeginFrame(int width, int height)
    {
        _frame = [];
        inner.BeginFrame(width, height);
    }

    public void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches)
    {
        inner.DrawPass(pass, vertices, batches);
        if (pass is { Target: null, Clear: true }) Background = pass.Background.ToColor32();
        foreach (var batch in batches)
        {
            if (pass.Target is not null)
            {
                OffScreenQuads += batch.QuadCount;
                continue;
            }
            if (batch.Shader == ShaderKind.SpriteClip) ClippedQuads += batch.QuadCount;
            Textures.Add(batch.Texture);
            for (var quad = batch.FirstQuad; quad < batch.FirstQuad + batch.QuadCount; quad++)
                _frame.Add(Sprite.Of(pass, batch.Texture, vertices.Slice(quad * 4, 4)));
        }
    }

    public void EndFrame()
    {
        Frames.Add(_frame);
        inner.EndFrame();
    }

    public byte[]? ReadPixels(RenderTexture? target, out int width, out int height) => inner.ReadPixels(target, out width, out height);

    /// <summary>One sprite: <see cref="Source"/> has a negative width or height where the quad is mirrored.</summary>
    internal readonly record struct Sprite(Texture2D Texture, Vector4 Source, Vector2 Centre, Vector2 Size, float Degrees, Color32 Tint)
    {
        /// <summary>
        /// The quad's corners projected to frame pixels (top left origin) and its UVs to texture pixels (top row
        /// first); the affine map between the two gives the sprite's axes, so rotation, scale and mirroring carry
        /// over.
        /// </summary>
        public static Sprite Of(in RenderPass pass, Texture2D texture, ReadOnlySpan<QuadVertex> corners)
        {
            Span<Vector2> at = stackalloc Vector2[4];
            Span<Vector2> st = stackalloc Vector2[4];
            for (var i = 0; i < 4; i++)
            {
                var clip = Vector4.Transform(new Vector4(corners[i].Position, 1), Matrix4x4.Transpose(pass.ViewProjection));
                at[i] = new Vector2((clip.X / clip.W + 1) / 2 * pass.Width, (1 - clip.Y / clip.W) / 2 * pass.Height);
                st[i] = new Vector2(corners[i].Uv.X * texture.Width, (1 - corners[i].Uv.Y) * texture.Height);
            }
            float sMin = MathF.Min(MathF.Min(st[0].X, st[1].X), MathF.Min(st[2].X, st[3].X));
            float sMax = MathF.Max(MathF.Max(st[0].X, st[1].X), MathF.Max(st[2].X, st[3].X));
            float tMin = MathF.Min(MathF.Min(st[0].Y, st[1].Y), MathF.Min(st[2].Y, st[3].Y));
            float tMax = MathF.Max(MathF.Max(st[0].Y, st[1].Y), MathF.Max(st[2].Y, st[3].Y));
            Vector2 ds1 = st[1] - st[0], ds2 = st[2] - st[0], dp1 = at[1] - at[0], dp2 = at[2] - at[0];
            var det = ds1.X * ds2.Y - ds1.Y * ds2.X;
            if (MathF.Abs(det) < 1e-6f)
            {
                // One texel stretched over the quad (a flat colour): its bounding box, drawn upright.
                var min = Vector2.Min(Vector2.Min(at[0], at[1]), Vector2.Min(at[2], at[3]));
                var max = Vector2.Max(Vector2.Max(at[0], at[1]), Vector2.Max(at[2], at[3]));
                return new Sprite(texture, new Vector4(sMin, tMin, 1, 1), (min + max) / 2, max - min, 0, corners[0].Color);
            }
            var alongS = (ds2.Y * dp1 - ds1.Y * dp2) / det;
            var alongT = (ds1.X * dp2 - ds2.X * dp1) / det;
            var mid = new Vector2((sMin + sMax) / 2, (tMin + tMax) / 2) - st[0];
            var centre = at[0] + alongS * mid.X + alongT * mid.Y;
            var angle = MathF.Atan2(alongS.Y, alongS.X);
            var down = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            var height = Vector2.Dot(alongT, down) < 0 ? -(tMax - tMin) : tMax - tMin;
            var size = new Vector2(alongS.Length() * (sMax - sMin), alongT.Length() * (tMax - tMin));
            return new Sprite(texture, new Vector4(sMin, tMin, sMax - sMin, height), centre, size, angle * 180 / MathF.PI, corners[0].Color);
        }
    }
}
