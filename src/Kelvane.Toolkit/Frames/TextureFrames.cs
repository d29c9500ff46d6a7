using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Frames;

/// <summary>
/// An atlas description: its frames by name. Read one from a JSON atlas (<see cref="ReadJson"/>) or a text atlas
/// (<see cref="ReadTextAtlas(string, Material)"/>); a malformed description gives none and one warning naming the
/// place.
/// </summary>
[LuaBound]
public sealed class TextureFrames
{
    public List<TextureFrame> frames = [];

    /// <summary>The first frame named <paramref name="name"/>, or none.</summary>
    public TextureFrame? GetTextureFrame(string? name)
    {
        foreach (var frame in frames)
            if (frame.name == name) return frame;
        return null;
    }

    /// <summary>The frames of a JSON atlas drawn with <paramref name="material"/> (whose texture is the atlas).</summary>
    public static TextureFrames? ReadJson(string json, Material material) => JsonAtlasReader.Read(json, material);

    /// <summary>The frames of a text atlas, every page drawn with <paramref name="material"/>.</summary>
    public static TextureFrames? ReadTextAtlas(string text, Material material) => TextAtlasReader.Read(text, _ => material);

    /// <summary>The frames of a text atlas of several pages, each page drawn with the material of its image name.</summary>
    public static TextureFrames? ReadTextAtlas(string text, IReadOnlyDictionary<string, Material> pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        return TextAtlasReader.Read(text, page => pages.GetValueOrDefault(page));
    }
}
