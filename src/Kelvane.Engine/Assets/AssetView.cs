namespace Kelvane.Engine.Assets;

/// <summary>How a stored asset answers a load request for a type.</summary>
internal enum AssetView
{
    /// <summary>The asset cannot be had as the requested type.</summary>
    None,

    /// <summary>The asset's own object.</summary>
    Natural,

    /// <summary>A texture asked for as a sprite: a sprite over the whole image.</summary>
    SpriteOfTexture,

    /// <summary>A sprite asked for as a texture: the sprite's image.</summary>
    TextureOfSprite,
}
