namespace Kelvane.ContentBuilder.Packing;

/// <summary>The asset kinds written into an archive's asset list.</summary>
public static class AssetTypes
{
    public const string Text = "Text";
    public const string Texture = "Texture";
    public const string AudioClip = "AudioClip";
    public const string Template = "Template";
    public const string Scene = "Scene";
    public const string Data = "Data";
    public const string Manifest = "Manifest";
}
