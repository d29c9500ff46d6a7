using Kelvane.Engine.Assets;

namespace Kelvane;

/// <summary>An icon already loaded for the more-games button, by its file path.</summary>
public sealed class IconSprite(string path, Sprite sprite)
{
    public string path { get; } = path;

    public Sprite sprite { get; } = sprite;
}
