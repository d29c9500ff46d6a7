namespace Kelvane.Engine.Assets;

/// <summary>
/// How the resource folder tells asset kinds apart: by file name ending, matched without regard to case.
/// <list type="table">
/// <item><term>".template.json"</term><description>template</description></item>
/// <item><term>".scene.json"</term><description>scene</description></item>
/// <item><term>".data.json"</term><description>data asset (also readable as text)</description></item>
/// <item><term>".png", ".jpg", ".jpeg"</term><description>texture, or sprite when loaded as one</description></item>
/// <item><term>".wav", ".ogg"</term><description>audio clip</description></item>
/// <item><term>".txt", ".bytes", ".json", ".xml"</term><description>text asset</description></item>
/// </list>
/// An image's sprite settings may sit beside it as "name.sprite.json" (see <see cref="SpriteSettingsJson"/>);
/// such files, and files of any other ending, are not assets. The asset's path is the file's path without the ending.
/// </summary>
public static class ResourceFileKinds
{
    public const string SpriteSettingsEnding = ".sprite.json";

    private static readonly (string Ending, AssetKind Kind)[] s_endings =
    [
        (".template.json", AssetKind.Template),
        (".scene.json", AssetKind.Scene),
        (".data.json", AssetKind.Data),
        (".png", AssetKind.Texture),
        (".jpg", AssetKind.Texture),
        (".jpeg", AssetKind.Texture),
        (".wav", AssetKind.Audio),
        (".ogg", AssetKind.Audio),
        (".txt", AssetKind.Text),
        (".bytes", AssetKind.Text),
        (".json", AssetKind.Text),
        (".xml", AssetKind.Text),
    ];

    /// <summary>The asset name (the file name without its ending) and kind; false for files that are not assets.</summary>
    public static bool TryClassify(string fileName, out string assetName, out AssetKind kind)
    {
        assetName = "";
        kind = default;
        if (fileName.EndsWith(SpriteSettingsEnding, StringComparison.OrdinalIgnoreCase)) return false;
        foreach (var (ending, endingKind) in s_endings)
        {
            if (fileName.Length <= ending.Length || !fileName.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) continue;
            assetName = fileName[..^ending.Length];
            kind = endingKind;
            return true;
        }
        return false;
    }
}
