namespace Kelvane.Engine.Drawing;

/// <summary>
/// A headless backend that keeps what each frame drew: passes with their vertices and batches, so tests can check
/// order, batching (draw calls) and geometry without a GPU.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<RecordedPass> _current = [];
    private bool _inFrame;

    public bool ProducesPixels => false;

    /// <summary>The passes of the last finished frame.</summary>
    public IReadOnlyList<RecordedPass> LastFrame { get; private set; } = [];

    /// <summary>Passes drawn into render textures outside a frame (<see cref="Camera.Render"/>).</summary>
    public List<RecordedPass> OffFramePasses { get; } = [];

    public int LastFrameDrawCalls => LastFrame.Sum(p => p.DrawCalls);

    public void BeginFrame(int width, int height)
    {
        _current.Clear();
        _inFrame = true;
    }

    public void DrawPass(in RenderPass pass, ReadOnlySpan<QuadVertex> vertices, ReadOnlySpan<DrawBatch> batches)
    {
        var recorded = new RecordedPass(pass, vertices.ToArray(), batches.ToArray());
        if (_inFrame) _current.Add(recorded);
        else OffFramePasses.Add(recorded);
    }

    public void EndFrame()
    {
        LastFrame = _current.ToArray();
        _current.Clear();
        _inFrame = false;
    }

    public byte[]? ReadPixels(RenderTexture? target, out int width, out int height)
    {
        width = height = 0;
        return null;
    }
}
