using Raylib_cs;

namespace Kelvane.Engine.Raylib;

/// <summary>An engine render texture's GPU frame buffer; unloaded with it.</summary>
internal sealed class GpuRenderTexture(RenderTexture2D target) : IDisposable
{
    public RenderTexture2D Target { get; private set; } = target;

    public void Dispose()
    {
        if (Target.Id == 0) return;
        Raylib_cs.Raylib.UnloadRenderTexture(Target);
        Target = default;
    }
}
