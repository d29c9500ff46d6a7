/*
 * Accepts the calls of a frame and discards their data; ReadPixels answers null with a size of 0
 * by 0, in line with ProducesPixels being false.
 */
namespace Kelvane.Engine.Drawing;

/// <summary>Draws nothing: the headless backend.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public bool ProducesPixels => false;

    public void BeginFrame(int width, int height)
    {
    }

    public void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches)
    {
    }

    public void EndFrame()
    {
    }

    public byte[]? ReadPixels(RenderTexture? target, out int width, out int height)
    {
        width = height = 0;
        return null;
    }
}
