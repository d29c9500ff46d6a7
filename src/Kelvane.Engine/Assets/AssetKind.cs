namespace Kelvane.Engine.Assets;

/// <summary>
/// What an asset file holds. The archive list names kinds in lower case ("text", "data", "template", "scene",
/// "texture", "sprite", "audio", "manifest"); see <see cref="AssetKindNames"/>.
/// </summary>
public enum AssetKind
{
    /// <summary>Bytes and UTF-8 text (<see cref="TextAsset"/>), e.g. Lua scripts "Main.lua.bytes".</summary>
    Text,

    /// <summary>A JSON record such as a level description (<see cref="DataAsset"/>).</summary>
    Data,

    /// <summary>A scene object tree to instantiate (<see cref="TemplateAsset"/>).</summary>
    Template,

    /// <summary>A scene document (<see cref="SceneAsset"/>).</summary>
    Scene,

    /// <summary>A PNG or JPEG image (<see cref="Texture2D"/>; loading it as a sprite gives a full-image sprite).</summary>
    Texture,

    /// <summary>A rectangle of a PNG or JPEG image (<see cref="Sprite"/>; loading it as a texture gives the image).</summary>
    Sprite,

    /// <summary>A WAV or OGG sound (<see cref="AudioClip"/>).</summary>
    Audio,

    /// <summary>The dependency manifest "AssetBundleManifest" (<see cref="ArchiveManifest"/>).</summary>
    Manifest,
}
