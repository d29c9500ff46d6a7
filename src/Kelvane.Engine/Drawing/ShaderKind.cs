namespace Kelvane.Engine.Drawing;

/// <summary>The programs a backend knows how to draw with.</summary>
public enum ShaderKind
{
    /// <summary>Texture times vertex colour, alpha blended.</summary>
    Sprite,

    /// <summary>As <see cref="Sprite"/>, discarding fragments whose clip coordinate lies outside 0..1.</summary>
    SpriteClip,
}
