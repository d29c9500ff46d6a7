/*
 * Draws engine render passes through raylib into off-screen targets, and reads those targets back
 * as RGBA bytes. DrawPass binds a target, installs the pass's matrices and blending, and hands
 * each batch to DrawBatch, which emits its quads vertex by vertex. GPU copies are made on demand
 * by TargetOf and Upload and kept in the engine objects' GpuHandle, so later passes reuse them.
 * Passes without a target of their own land in the window's frame, which EndFrame presents. The
 * window must already be open, because the constructor compiles a shader.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kelvane.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;
using EngineRenderTexture = Kelvane.Engine.Drawing.RenderTexture;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// Draws the engine's passes with raylib's batch: every batch of quads goes out as hand-written quads (so clip
/// coordinates can ride per vertex), with the pass's view-projection in place of raylib's own matrices. Engine
/// textures are uploaded on first use and again after they change. Back-face culling is off: mirrored sprites
/// turn their winding round.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Quads per batch submission; raylib's buffer holds 8192, so a chunk never overflows it midway.</summary>
    private const int QuadsPerChunk = 2048;

    private readonly RaylibWindow _window;
    private readonly Raylib_cs.Shader _clipShader;

    public RaylibRenderer(RaylibWindow window)
    {
        _window = window;
        _clipShader = LoadShaderFromMemory(ClipShaderSource.Vertex, ClipShaderSource.Fragment);
        // When a shader fails to build, raylib can hand back its default shader instead of id 0,
        // so both ids count as failure.
        if (_clipShader.Id == 0 || _clipShader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The clip shader did not compile or link on this GL driver.");
    }

    public bool ProducesPixels => true;

    public void BeginFrame(int width, int height)
    {
    }

    public void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches)
    {
        BeginTextureMode(TargetOf(pass.Target));
        if (pass.Clear) ClearBackground(ToRaylib(pass.Background.ToColor32()));
        // Queued vertices are drawn with whatever matrices are current when they are submitted, so
        // the queue is emptied before the matrices change.
        Rlgl.DrawRenderBatchActive();
        // Has to come after BeginTextureMode, which loads a projection and model-view of its own.
        Rlgl.SetMatrixProjection(pass.ViewProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        // Alpha accumulates as coverage, so a render texture read back keeps the alpha that was drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // Custom blending uses the factors set just before, so that order matters.
        BeginBlendMode(BlendMode.CustomSeparate);
        var clipping = false;
        foreach (var batch in batches)
        {
            var clip = batch.Shader == ShaderKind.SpriteClip;
            // Switching shaders submits the queued quads, so neighbouring batches of the same kind
            // share one switch.
            if (clip != clipping)
            {
                if (clip) BeginShaderMode(_clipShader);
                else EndShaderMode();
                clipping = clip;
            }
            DrawBatch(batch, vertices, clip);
        }
        if (clipping) EndShaderMode();
        EndBlendMode();
        // Submits the last quads while culling is still off and the target is still bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
    }

    public void EndFrame() => _window.Present();

    public byte[]? ReadPixels(EngineRenderTexture? target, out int width, out int height)
    {
        // A target that has not been drawn to yet gets its GPU texture here.
        var texture = TargetOf(target).Texture;
        var image = LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // OpenGL stores a render texture bottom row first; flipping makes the returned bytes
            // start at the top row.
            ImageFlipVertical(ref image);
            width = image.Width;
            height = image.Height;
            var pixels = new byte[width * height * 4];
            // Copies into managed memory before the finally block frees the native image.
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            return pixels;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Needs the GL context, so call it before the window is disposed. The window itself is left
    /// open.
    /// </summary>
    public void Dispose() => UnloadShader(_clipShader);

    private void DrawBatch(in DrawBatch batch, ReadOnlySpan<QuadVertex> vertices, bool clip)
    {
        Rlgl.SetTexture(Upload(batch.Texture).Id);
        // Splits the batch into chunks: 5000 quads starting at 0 go out as 2048, 2048 and 904. A
        // batch of zero quads skips the loop.
        for (var first = batch.FirstQuad; first < batch.FirstQuad + batch.QuadCount; first += QuadsPerChunk)
        {
            var count = Math.Min(QuadsPerChunk, batch.FirstQuad + batch.QuadCount - first);
            // Submits the queue first if this chunk's vertices would not fit, which has to happen
            // before Begin.
            Rlgl.CheckRenderBatchLimit(count * 4);
            Rlgl.Begin(DrawMode.Quads);
            // The batch keeps the last colour and normal for every following vertex, so each goes out only when it
            // changes: most sprites have one colour and no clip, which saves half the calls.
            Color32? color = null;
            // Starting each chunk at null makes its first vertex send its values, whatever the
            // previous chunk left set.
            Vector2? clipAt = null;
            // FirstQuad counts quads, and each quad owns four consecutive vertices: quad 10 starts
            // at vertex 40.
            foreach (ref readonly var v in vertices.Slice(first * 4, count * 4))
            {
                if (color != v.Color)
                {
                    color = v.Color;
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                }
                if (clip && clipAt != v.Clip)
                {
                    clipAt = v.Clip;
                    // The normal is the spare vertex attribute that carries the clip coordinates
                    // to the clip shader.
                    Rlgl.Normal3f(v.Clip.X, v.Clip.Y, 1f);
                }
                // Flips v, so an engine v of 1 samples the first uploaded row.
                Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private RenderTexture2D TargetOf(EngineRenderTexture? target)
    {
        // Null and destroyed targets both resolve to the window's frame.
        if (target is null || target.IsGone) return _window.Frame;
        if (target.GpuHandle is GpuRenderTexture gpu) return gpu.Target;
        // Created at first use and stored on the target, so later calls return the same texture.
        var made = new GpuRenderTexture(LoadRenderTexture(target.Width, target.Height));
        target.GpuHandle = made;
        return made.Target;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        // Matching versions mean the pixels have not changed since the last upload.
        if (texture.GpuHandle is GpuTexture gpu && texture.GpuVersion == texture.Version) return gpu.Texture;
        var pixels = texture.RawPixelData;
        // Changed pixels of unchanged size overwrite the existing texture, keeping its id; a new
        // size disposes the old handle and creates another.
        if (texture.GpuHandle is GpuTexture same && same.Texture.Width == texture.Width && same.Texture.Height == texture.Height)
        {
            fixed (byte* data = pixels) UpdateTexture(same.Texture, data);
            texture.GpuVersion = texture.Version;
            return same.Texture;
        }
        (texture.GpuHandle as IDisposable)?.Dispose();
        Texture2D uploaded;
        fixed (byte* data = pixels)
        {
            // Only wraps the pinned managed array, so it must not be passed to UnloadImage, and
            // the upload has to finish inside the fixed block.
            var image = new Image
            {
                Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = LoadTextureFromImage(image);
        }
        SetTextureFilter(uploaded, texture.FilterMode == Assets.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(uploaded, texture.WrapMode == Assets.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        texture.GpuHandle = new GpuTexture(uploaded);
        texture.GpuVersion = texture.Version;
        return uploaded;
    }

    private static Raylib_cs.Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);
}
