using Raylib_cs;

namespace Kelvane.Engine.Raylib;

/// <summary>An engine texture's upload; unloaded when the engine texture is destroyed.</summary>
internal sealed class GpuTexture(Texture2D texture) : IDisposable
{
    public Texture2D Texture { get; private set; } = texture;

    public void Dispose()
    {
        // Once the window closed, its GL context took the GPU object with it.
        if (Texture.Id != 0 && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
