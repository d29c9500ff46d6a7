namespace Kelvane.Engine.Drawing;

/// <summary>What one pass drew, as the recording backend saw it.</summary>
public sealed record RecordedPass(RenderPass Pass, QuadVertex[] Vertices, DrawBatch[] Batches)
{
    /// <summary>One draw call per batch.</summary>
    public int DrawCalls => Batches.Length;

    public int QuadCount => Vertices.Length / 4;
}
