using System.Text.Json;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Assets;

/// <summary>
/// A scene object tree to instantiate, held as its checked JSON document (the form is described on
/// <see cref="SceneObjectJson"/>). Instantiation reads <see cref="Root"/>.
/// </summary>
public sealed class TemplateAsset : EngineObject
{
    private TemplateAsset(string name, string file, JsonElement root)
        : base(name)
    {
        File = file;
        Root = root;
    }

    /// <summary>The file the template came from, for error messages of later stages.</summary>
    public string File { get; }

    public JsonElement Root { get; }

    /// <exception cref="AssetFormatException">The JSON is malformed or breaks the tree form.</exception>
    public static TemplateAsset Parse(string name, ReadOnlyMemory<byte> utf8, string file)
    {
        using var document = AssetJson.Parse(utf8, file);
        SceneObjectJson.Validate(document.RootElement, file, "");
        return new TemplateAsset(name, file, document.RootElement.Clone());
    }
}
