using Raylib_cs;

namespace Kelvane.Engine.Raylib;

/// <summary>An engine texture's upload; unloaded when the engine texture is destroyed.</summary>
internal sealed class GpuTexture(Texture2D texture) : IDisposable
{
    public Texture2D Texture { get; private set; } = texture;

    public void Dispose()
    {
        if (Texture.Id == 0) return;
        Raylib_cs.Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
