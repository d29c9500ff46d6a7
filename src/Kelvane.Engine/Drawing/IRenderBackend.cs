namespace Kelvane.Engine.Drawing;

/// <summary>
/// The device that turns passes of batched quads into pixels. A frame is <see cref="BeginFrame"/>, any number of
/// <see cref="DrawPass"/> calls (cameras by depth, then the overlay), <see cref="EndFrame"/> (shows the frame).
/// Passes into render textures may also come outside a frame. Called on the engine's thread only.
/// </summary>
public interface IRenderBackend
{
    /// <summary>True when passes produce pixels that <see cref="ReadPixels"/> can return.</summary>
    bool ProducesPixels { get; }

    void BeginFrame(int width, int height);

    void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches);

    void EndFrame();

    /// <summary>
    /// The pixels of <paramref name="target"/> (null: the last screen frame) as RGBA bytes, top row first, or null
    /// when this backend has none.
    /// </summary>
    byte[]? ReadPixels(RenderTexture? target, out int width, out int height);
}
