using System.Text.Json;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Assets;

/// <summary>
/// A scene document, held as its checked JSON. A scene has the tree form of a template: its "name" is the scene's
/// name (the asset name when missing) and its "children" are the scene's root objects.
/// </summary>
public sealed class SceneAsset : EngineObject
{
    private SceneAsset(string name, string file, JsonElement root)
        : base(name)
    {
        File = file;
        Root = root;
    }

    public string File { get; }

    public JsonElement Root { get; }

    /// <summary>The root objects of the scene (the document's "children"), in order.</summary>
    public IEnumerable<JsonElement> RootObjects =>
        Root.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array
            ? children.EnumerateArray()
            : [];

    /// <exception cref="AssetFormatException">The JSON is malformed or breaks the tree form.</exception>
    public static SceneAsset Parse(string name, ReadOnlyMemory<byte> utf8, string file)
    {
        using var document = AssetJson.Parse(utf8, file);
        SceneObjectJson.Validate(document.RootElement, file, "");
        var root = document.RootElement.Clone();
        var sceneName = root.TryGetProperty("name", out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : name;
        return new SceneAsset(sceneName, file, root);
    }
}
