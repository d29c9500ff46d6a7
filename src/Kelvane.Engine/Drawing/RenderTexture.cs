using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// A picture a camera draws into. Its pixels can be read back to the CPU once a backend that produces pixels has
/// drawn into it. The backend keeps its GPU object in <see cref="GpuHandle"/> (disposed with the texture).
/// </summary>
[LuaBound]
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height) : base("")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The backend's object for this texture; null until it draws into it.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>
    /// The pixels as a new readable texture, or null (logged) when no backend produced any (headless runs).
    /// </summary>
    public Texture2D? ReadPixels() => Graphics.Current.ReadPixels(this);

    /// <summary>
    /// A rectangle of the pixels (from the bottom left, cut to the texture) as a new readable texture; null (logged)
    /// when no backend produced any or the rectangle lies outside.
    /// </summary>
    public Texture2D? ReadPixels(Rect rect) => Graphics.Current.ReadPixels(this, rect);

    protected override void OnGone()
    {
        if (GpuHandle is IDisposable disposable) disposable.Dispose();
        GpuHandle = null;
    }
}
