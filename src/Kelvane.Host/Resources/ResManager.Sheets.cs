using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using EngineSprite = Kelvane.Engine.Assets.Sprite;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;

namespace Kelvane;

public sealed partial class ResManager
{
    /// <summary>
    /// Loads the sheet's image (the url with its last ".xml" and what follows replaced by ".png", found like any
    /// image) and cuts the sprites the description lists. A missing image or a malformed description is a failure.
    /// </summary>
    private IEnumerator LoadingSpritesByXML(Asset asset, string description, LoadOutcome outcome)
    {
        var imageUrl = asset.url[..asset.url.LastIndexOf(".xml", StringComparison.Ordinal)] + ".png";
        if (!TryFullUrl(asset, imageUrl, out var fullUrl)) yield break;
        var names = CandidateNames(fullUrl, plainFirst: false);
        var fetched = new Fetched();
        if (!ReadFirstFile(names, fetched)) yield return Fetch(names, fetched);
        if (fetched.Bytes is not { } bytes) yield break;
        var texture = NewTexture(LastSegment(imageUrl));
        if (!texture.LoadImage(fetched.Reversed ? ReverseBytes(bytes) : bytes, asset.textureReadonly))
        {
            SceneObject.DestroyImmediate(texture);
            yield break;
        }
        texture.WrapMode = TextureWrapMode.Clamp;
        try
        {
            asset.sprites = ReadSpritesByXML(description, texture, (SpriteMeshType)asset.meshType);
            asset.texture = texture;
            outcome.Ok = true;
        }
        catch (Exception ex) when (ex is XmlException or FormatException or ArgumentException)
        {
            // A failed record keeps nothing: the image decoded for it is released with the failure.
            Engine.Log.Warning($"ResManager>>>>> sprite sheet {asset.url} unreadable: {ex.Message}");
            SceneObject.DestroyImmediate(texture);
        }
    }

    /// <summary>
    /// Reads a "TextureAtlas" description: one child element per sprite with "name", "x", "y", "width", "height"
    /// (pixels from the image's top-left). Names have "/" replaced by "_"; a later equal name replaces an earlier.
    /// </summary>
    public static Dictionary<string, EngineSprite> ReadSpritesByXML(string description, EngineTexture texture,
        SpriteMeshType meshType)
    {
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(description),
                   new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            document.Load(reader);
        var root = document.DocumentElement;
        if (root is null || root.Name != "TextureAtlas") throw new FormatException("the root element is not TextureAtlas");
        var sprites = new Dictionary<string, EngineSprite>(StringComparer.Ordinal);
        foreach (var node in root.ChildNodes)
        {
            if (node is not XmlElement element) continue;
            var name = Required(element, "name").Replace('/', '_');
            var x = Number(element, "x");
            var y = Number(element, "y");
            var width = Number(element, "width");
            var height = Number(element, "height");
            var rect = new Rect(x, texture.Height - height - y, width, height);
            var sprite = EngineSprite.Create(texture, rect, new Vector2(0.5f, 0.5f), 100f, 1, meshType);
            sprite.Name = name;
            sprites[name] = sprite;
        }
        return sprites;
    }

    private static string Required(XmlElement element, string attribute) =>
        element.HasAttribute(attribute)
            ? element.GetAttribute(attribute)
            : throw new FormatException($"a sprite entry lacks \"{attribute}\"");

    private static float Number(XmlElement element, string attribute) =>
        float.Parse(Required(element, attribute), NumberStyles.Float, CultureInfo.InvariantCulture);
}
