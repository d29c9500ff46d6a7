using Raylib_cs;

namespace Kelvane.Engine.Raylib;

/// <summary>An engine render texture's GPU frame buffer; unloaded with it.</summary>
internal sealed class GpuRenderTexture(RenderTexture2D target) : IDisposable
{
    public RenderTexture2D Target { get; private set; } = target;

    public void Dispose()
    {
        // Once the window closed, its GL context took the GPU object with it.
        if (Target.Id != 0 && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadRenderTexture(Target);
        Target = default;
    }
}
