using Kelvane.Engine.Drawing;

namespace Kelvane.Host.Tests.Content;

/// <summary>A drawing backend whose every read-back returns the same RGBA pixels (top row first).</summary>
public sealed class PixelBackend(int width, int height, byte[] rgba) : IRenderBackend
{
    public bool ProducesPixels => true;

    public void BeginFrame(int frameWidth, int frameHeight)
    {
    }

    public void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches)
    {
    }

    public void EndFrame()
    {
    }

    public byte[]? ReadPixels(RenderTexture? target, out int pixelWidth, out int pixelHeight)
    {
        pixelWidth = width;
        pixelHeight = height;
        return rgba;
    }
}
