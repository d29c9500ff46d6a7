/*
 * Rasterises batched quads into RGBA byte buffers. BeginFrame sizes the screen buffer, and
 * DrawPass picks the screen or a render texture's own buffer through TargetOf, clears it if asked,
 * projects each quad's corners to pixels and draws two triangles. DrawTriangle tests pixel
 * centres, interpolates the vertex values, samples the texture and blends straight into the
 * buffer. ReadPixels copies the result out, and a render texture's buffer stays in its GpuHandle
 * between passes.
 */
using System.Numerics;
using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Draws on the CPU: the headless backend for screenshots and pixel checks without a GPU. It follows the GPU
/// backend's rules: pixel centres sample at +0.5, the top-left fill rule, point or bilinear sampling by the
/// texture's filter mode, the clip test of the clip shader, and alpha blending with the alpha channel kept as
/// coverage (source alpha plus destination alpha times one minus source alpha). Slow for large scenes; meant for
/// single frames.
/// </summary>
public sealed class SoftwareRenderBackend : IRenderBackend
{
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, top row first.
    /// </summary>
    private byte[] _screen = [];
    private int _width;
    private int _height;

    public bool ProducesPixels => true;

    public void BeginFrame(int width, int height)
    {
        // At an unchanged size the buffer is reused with the previous frame's pixels, which stay
        // until a pass clears or covers them.
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        _screen = new byte[width * height * 4];
    }

    public void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches)
    {
        var target = TargetOf(pass.Target);
        if (pass.Clear) Fill(target, pass.Background.ToColor32());
        Span<Vector2> screen = stackalloc Vector2[4];
        foreach (var batch in batches)
        {
            var clip = batch.Shader == ShaderKind.SpriteClip;
            for (var q = batch.FirstQuad; q < batch.FirstQuad + batch.QuadCount; q++)
            {
                // FirstQuad and QuadCount count quads, not vertices: quad 3 starts at vertex 12.
                var quad = vertices.Slice(q * 4, 4);
                for (var i = 0; i < 4; i++) screen[i] = ToPixels(pass.ViewProjection, quad[i].Position, target);
                // Both triangles share the diagonal from corner 0 to corner 2. The fill rule in
                // Inside gives a pixel centre on it to one of them, so translucent convex quads do
                // not blend twice there.
                DrawTriangle(target, batch.Texture, clip, quad, screen, 0, 1, 2);
                DrawTriangle(target, batch.Texture, clip, quad, screen, 0, 2, 3);
            }
        }
    }

    public void EndFrame()
    {
    }

    public byte[]? ReadPixels(RenderTexture? target, out int width, out int height)
    {
        // Before the first BeginFrame the screen has width 0 and null is returned. A render
        // texture not yet drawn into gets a zeroed buffer here. The clone keeps later drawing from
        // changing the caller's array.
        var buffer = TargetOf(target);
        width = buffer.Width;
        height = buffer.Height;
        return buffer.Width == 0 ? null : (byte[])buffer.Pixels.Clone();
    }

    private Target TargetOf(RenderTexture? texture)
    {
        if (texture is null || texture.IsGone) return new Target(_screen, _width, _height);
        if (texture.GpuHandle is not Target held)
        {
            held = new Target(new byte[texture.Width * texture.Height * 4], texture.Width, texture.Height);
            texture.GpuHandle = held;
        }
        return held;
    }

    private static void Fill(Target target, Color32 color)
    {
        for (var i = 0; i < target.Pixels.Length; i += 4)
        {
            target.Pixels[i] = color.R;
            target.Pixels[i + 1] = color.G;
            target.Pixels[i + 2] = color.B;
            target.Pixels[i + 3] = color.A;
        }
    }

    /// <summary>World point to pixel coordinates, y down from the top edge.</summary>
    private static Vector2 ToPixels(in Matrix4x4 viewProjection, Vector3 p, Target target)
    {
        var c = ColumnMatrix.Apply(viewProjection, new Vector4(p, 1));
        // Replacing a zero w by 1 avoids dividing by zero. With a width of 200 and a height of
        // 100, normalised (0.5, 0.5) lands on pixel position (150, 25).
        var w = c.W == 0 ? 1 : c.W;
        return new Vector2((c.X / w + 1) / 2 * target.Width, (1 - c.Y / w) / 2 * target.Height);
    }

    private static void DrawTriangle(Target target, Texture2D texture, bool clip, ReadOnlySpan<QuadVertex> quad,
        ReadOnlySpan<Vector2> screen, int ia, int ib, int ic)
    {
        Vector2 a = screen[ia], b = screen[ib], c = screen[ic];
        var area = Edge(a, b, c);
        // Triangles without area cover nothing and would make the weights below divide by zero.
        if (area == 0) return;
        // Swapping two corners makes the winding clockwise on screen, which the sign test and the
        // top-left rule in Inside rely on. The indices are swapped with the points so that each
        // weight still matches its vertex.
        if (area < 0)
        {
            (ib, ic) = (ic, ib);
            (b, c) = (c, b);
            area = -area;
        }
        // The bounding box is cut to the target, which keeps Blend's indices inside the buffer.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(target.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(target.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = minY; y <= maxY; y++)
        for (var x = minX; x <= maxX; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Each weight comes from the edge opposite its corner; divided by the area, the three
            // add up to 1.
            float wa = Edge(b, c, p), wb = Edge(c, a, p), wc = Edge(a, b, p);
            if (!Inside(wa, b, c) || !Inside(wb, c, a) || !Inside(wc, a, b)) continue;
            wa /= area;
            wb /= area;
            wc /= area;
            ref readonly var va = ref quad[ia];
            ref readonly var vb = ref quad[ib];
            ref readonly var vc = ref quad[ic];
            if (clip)
            {
                // The range is half open, so 0 is kept and 1 is dropped; a quad with
                // QuadVertex.Unclipped at its corners interpolates to 0.5 and passes.
                var k = va.Clip * wa + vb.Clip * wb + vc.Clip * wc;
                if (k.X < 0 || k.Y < 0 || k.X >= 1 || k.Y >= 1) continue;
            }
            var uv = va.Uv * wa + vb.Uv * wb + vc.Uv * wc;
            var tint = ToVector(va.Color) * wa + ToVector(vb.Color) * wb + ToVector(vc.Color) * wc;
            Blend(target, x, y, Sample(texture, uv) * tint);
        }
    }

    /// <summary>Twice the signed area of (a, b, p); positive when p lies to the right of a->b in y-down pixels.</summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Top-left rule: a pixel centre exactly on an edge belongs to the triangle only for top and left edges.</summary>
    private static bool Inside(float weight, Vector2 from, Vector2 to)
    {
        // With clockwise winding, left edges run upwards (negative Y) and top edges run to the
        // right.
        if (weight != 0) return weight > 0;
        var d = to - from;
        return d.Y < 0 || (d.Y == 0 && d.X > 0);
    }

    private static Vector4 Sample(Texture2D texture, Vector2 uv)
    {
        var pixels = texture.RawPixelData;
        int w = texture.Width, h = texture.Height;
        var clamp = texture.WrapMode == TextureWrapMode.Clamp;
        // Texture rows are stored top first; v = 0 is the bottom edge.
        var x = uv.X * w - 0.5f;
        // Subtracting 0.5 puts texel centres on whole numbers: with 4 columns, u = 0.625 gives x =
        // 2, exactly texel 2. Point sampling adds the half back before flooring.
        var y = (1 - uv.Y) * h - 0.5f;
        if (texture.FilterMode == FilterMode.Point)
            return Texel(pixels, w, h, (int)MathF.Floor(x + 0.5f), (int)MathF.Floor(y + 0.5f), clamp);
        // At u = 0 this gives x0 = -1 and fx = 0.5, so neighbours may lie outside the texture;
        // Texel brings them back in.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var top = Vector4.Lerp(Texel(pixels, w, h, x0, y0, clamp), Texel(pixels, w, h, x0 + 1, y0, clamp), fx);
        var bottom = Vector4.Lerp(Texel(pixels, w, h, x0, y0 + 1, clamp), Texel(pixels, w, h, x0 + 1, y0 + 1, clamp), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    private static Vector4 Texel(ReadOnlySpan<byte> pixels, int w, int h, int x, int y, bool clamp)
    {
        if (clamp)
        {
            x = Math.Clamp(x, 0, w - 1);
            y = Math.Clamp(y, 0, h - 1);
        }
        else
        {
            // The C# remainder keeps the sign of x, hence the added w: for x = -1 and w = 4, -1
            // becomes 3, the last column.
            x = ((x % w) + w) % w;
            y = ((y % h) + h) % h;
        }
        var i = (y * w + x) * 4;
        return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
    }

    private static Vector4 ToVector(Color32 c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    private static void Blend(Target target, int x, int y, Vector4 source)
    {
        var i = (y * target.Width + x) * 4;
        var pixels = target.Pixels;
        var dst = new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
        var a = source.W;
        // The source colour is not premultiplied, so it is scaled by its alpha here. For coverage,
        // source alpha 0.5 over destination alpha 0.5 gives 0.75.
        var rgb = new Vector3(source.X, source.Y, source.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * (1 - a);
        var alpha = a + dst.W * (1 - a);
        pixels[i] = ToByte(rgb.X);
        pixels[i + 1] = ToByte(rgb.Y);
        pixels[i + 2] = ToByte(rgb.Z);
        pixels[i + 3] = ToByte(alpha);
    }

    /// <summary>
    /// Clamping comes before the cast because tints or blends outside 0..1 would not fit a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Holds a reference to the pixel array, so drawing through a Target changes the screen or
    /// texture buffer itself.
    /// </summary>
    private sealed record Target(byte[] Pixels, int Width, int Height);
}
