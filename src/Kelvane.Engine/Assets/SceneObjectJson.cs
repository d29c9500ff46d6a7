/*
 * Walks a scene tree depth first and throws at the first breach; a well-formed tree passes without
 * any result. Validate checks a node's own keys, then its components, then calls itself on each
 * child, while ValidateReferences recurses separately through the values inside a component's
 * fields. No state is kept between calls: the path argument grows with each level and tells the
 * error message where the fault lies. SceneAsset.Parse runs this check before it clones the
 * document's root.
 */
using System.Text.Json;

namespace Kelvane.Engine.Assets;

/// <summary>
/// Checks the scene object tree form shared by templates and scenes:
/// <c>{"name", "active", "tag", "layer", "transform" | "rect", "components": [{"type", fields...}], "children": [...]}</c>.
/// Every key is optional except a component's "type"; unknown keys are left for the instantiating code. Field values
/// of the form <c>{"ref": ...}</c> or <c>{"asset": ...}</c> must hold a path string.
/// </summary>
internal static class SceneObjectJson
{
    public const int LayerCount = 32;

    /// <exception cref="AssetFormatException">The tree breaks the form; the message names file and field.</exception>
    public static void Validate(JsonElement node, string file, string path)
    {
        AssetJson.RequireObject(node, file, path);
        AssetJson.OptionalString(node, "name", file, path);
        AssetJson.OptionalBool(node, "active", file, path);
        AssetJson.OptionalString(node, "tag", file, path);
        // A missing layer yields null, fails the pattern and is accepted; 0 and 31 pass, while -1
        // and 32 throw.
        if (AssetJson.OptionalInt(node, "layer", file, path) is { } layer && layer is < 0 or >= LayerCount)
            throw new AssetFormatException(file, AssetJson.Join(path, "layer"), $"layer {layer} is outside 0 to {LayerCount - 1}");
        var transform = AssetJson.OptionalObject(node, "transform", file, path);
        var rect = AssetJson.OptionalObject(node, "rect", file, path);
        if (transform is not null && rect is not null)
            throw new AssetFormatException(file, AssetJson.Join(path, "rect"), "an object has either \"transform\" or \"rect\", not both");
        ValidateComponents(node, file, path);
        // A node without "children" is a leaf and ends the recursion here.
        if (AssetJson.OptionalArray(node, "children", file, path) is not { } children) return;
        var index = 0;
        foreach (var child in children.EnumerateArray())
        {
            Validate(child, file, AssetJson.Index(AssetJson.Join(path, "children"), index));
            index++;
        }
    }

    private static void ValidateComponents(JsonElement node, string file, string path)
    {
        if (AssetJson.OptionalArray(node, "components", file, path) is not { } components) return;
        var index = 0;
        foreach (var component in components.EnumerateArray())
        {
            var componentPath = AssetJson.Index(AssetJson.Join(path, "components"), index);
            AssetJson.RequireObject(component, file, componentPath);
            if (AssetJson.RequireString(component, "type", file, componentPath).Length == 0)
                throw new AssetFormatException(file, AssetJson.Join(componentPath, "type"), "the type name is empty");
            // The walk covers "type" too, which is harmless: it is a string by now, and
            // ValidateReferences has no case for strings.
            foreach (var field in component.EnumerateObject())
                ValidateReferences(field.Value, file, AssetJson.Join(componentPath, field.Name));
            index++;
        }
    }

    /// <summary>
    /// Searches a field value at any depth, so a reference inside a list of objects is checked like
    /// a direct one. Strings, numbers, booleans and null match no case and pass.
    /// </summary>
    private static void ValidateReferences(JsonElement value, string file, string path)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var key in (ReadOnlySpan<string>)["ref", "asset"])
                {
                    // An absent key is fine, but a present one must be a string: {"ref": 5} and
                    // {"ref": null} both throw.
                    if (value.TryGetProperty(key, out var target) && target.ValueKind != JsonValueKind.String)
                        throw new AssetFormatException(file, AssetJson.Join(path, key),
                            $"expected a path string, found {AssetJson.Describe(target)}");
                }
                foreach (var property in value.EnumerateObject())
                    ValidateReferences(property.Value, file, AssetJson.Join(path, property.Name));
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    ValidateReferences(item, file, AssetJson.Index(path, index));
                    index++;
                }
                break;
        }
    }
}
