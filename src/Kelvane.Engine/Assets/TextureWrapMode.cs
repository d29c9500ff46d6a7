namespace Kelvane.Engine.Assets;

/// <summary>How texture coordinates outside 0 to 1 are sampled.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
    MirrorOnce = 3,
}
