/*
 * Converts kinds to names and back through one array indexed by enum value.
 */
namespace Kelvane.Engine.Assets;

/// <summary>The lower-case names of <see cref="AssetKind"/> used in "archive.json".</summary>
public static class AssetKindNames
{
    /// <summary>
    /// Must keep the order of AssetKind: "scene" at index 3 is Scene.
    /// </summary>
    private static readonly string[] s_names =
        ["text", "data", "template", "scene", "texture", "sprite", "audio", "manifest"];

    public static string ToName(AssetKind kind) => s_names[(int)kind];

    public static bool TryParse(string name, out AssetKind kind)
    {
        var index = Array.IndexOf(s_names, name);
        // An unknown name also gives Text, so only the result tells.
        kind = index < 0 ? default : (AssetKind)index;
        return index >= 0;
    }
}
