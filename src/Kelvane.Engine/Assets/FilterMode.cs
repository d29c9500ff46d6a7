namespace Kelvane.Engine.Assets;

/// <summary>How texels are filtered when a texture is drawn scaled.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
