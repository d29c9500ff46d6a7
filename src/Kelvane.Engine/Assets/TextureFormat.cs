namespace Kelvane.Engine.Assets;

/// <summary>The pixel layout a texture was asked for. Pixels are always held as RGBA32 on the CPU.</summary>
public enum TextureFormat
{
    RGBA32 = 4,
    ARGB32 = 5,
}
