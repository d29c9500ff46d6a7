using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Assets;

/// <summary>Which type each kind of asset loads as, and decoding of the kinds that are not images.</summary>
internal static class AssetDecoder
{
    public static Type NaturalType(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Data => typeof(DataAsset),
        AssetKind.Template => typeof(TemplateAsset),
        AssetKind.Scene => typeof(SceneAsset),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Audio => typeof(AudioClip),
        _ => typeof(ArchiveManifest),
    };

    public static AssetView ViewFor(AssetKind kind, Type requested)
    {
        if (requested.IsAssignableFrom(NaturalType(kind))) return AssetView.Natural;
        if (kind == AssetKind.Texture && requested == typeof(Sprite)) return AssetView.SpriteOfTexture;
        if (kind == AssetKind.Sprite && requested == typeof(Texture2D)) return AssetView.TextureOfSprite;
        return AssetView.None;
    }

    /// <summary>Decodes every kind except textures and sprites, which their container builds to share images.</summary>
    /// <exception cref="AssetFormatException">The file is malformed.</exception>
    public static EngineObject Decode(AssetKind kind, string name, byte[] bytes, string file) => kind switch
    {
        AssetKind.Text => new TextAsset(name, bytes),
        AssetKind.Data => DataAsset.Parse(name, bytes, file),
        AssetKind.Template => TemplateAsset.Parse(name, bytes, file),
        AssetKind.Scene => SceneAsset.Parse(name, bytes, file),
        AssetKind.Audio => AudioClip.Decode(bytes, name, file),
        AssetKind.Manifest => ArchiveManifest.Parse(bytes, file, name),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "images are built by their container"),
    };

    /// <summary>The sprite of an image; the rectangle defaults to the whole image and must lie inside it.</summary>
    /// <exception cref="AssetFormatException">The rectangle does not fit the image.</exception>
    public static Sprite CutSprite(Texture2D texture, string name, Rect? rect, System.Numerics.Vector2 pivot,
        float pixelsPerUnit, string file, string field)
    {
        var area = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (!Sprite.Fits(area, texture))
            throw new AssetFormatException(file, field,
                $"the rectangle {area} does not lie inside the {texture.Width}x{texture.Height} image");
        var sprite = Sprite.Create(texture, area, pivot, pixelsPerUnit);
        sprite.Name = name;
        return sprite;
    }
}
