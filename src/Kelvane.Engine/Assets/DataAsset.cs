using System.Text.Json;
using Kelvane.Engine.Json;

namespace Kelvane.Engine.Assets;

/// <summary>
/// A JSON record such as a level description. It is also a <see cref="TextAsset"/>, so code that reads the text
/// itself works on it too; <see cref="ToRecord{T}"/> maps it onto a record type by field names.
/// </summary>
public sealed class DataAsset : TextAsset
{
    private DataAsset(string name, byte[] bytes, JsonElement root)
        : base(name, bytes)
    {
        Root = root;
    }

    /// <summary>The parsed document; its root is always an object.</summary>
    public JsonElement Root { get; }

    /// <summary>Maps the record onto a new <typeparamref name="T"/> (see <see cref="JsonFieldMapper"/>).</summary>
    /// <exception cref="JsonMappingException">A field has the wrong kind of value; the message names it.</exception>
    public T ToRecord<T>() where T : new() => JsonFieldMapper.Map<T>(Root);

    /// <exception cref="AssetFormatException">The bytes are not a JSON object.</exception>
    public static DataAsset Parse(string name, byte[] bytes, string file)
    {
        // The document reads the asset's own bytes (no copy) and lives as long as the asset, through its root; it
        // is never disposed, so its pooled index simply goes to the collector with it.
        var document = AssetJson.Parse(bytes, file);
        try
        {
            AssetJson.RequireObject(document.RootElement, file, "");
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return new DataAsset(name, bytes, document.RootElement);
    }
}
