using System.Text.Json;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Assets;

/// <summary>
/// The dependency manifest of a folder of archives, stored as the asset "AssetBundleManifest" in the folder's
/// manifest archive. Its JSON maps an archive file name to the file names of all its dependencies, direct and
/// indirect, in load order: <c>{"mainapp/a.abpack": ["mainapp/comm.abpack"], "mainapp/comm.abpack": []}</c>.
/// Archive names are matched case-insensitively.
/// </summary>
public sealed class ArchiveManifest : EngineObject
{
    /// <summary>The asset name under which the manifest is stored.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _dependencies;
    private readonly string[] _archives;

    private ArchiveManifest(string name, Dictionary<string, string[]> dependencies, string[] archives)
        : base(name)
    {
        _dependencies = dependencies;
        _archives = archives;
    }

    /// <summary>Every archive the manifest lists, in file order.</summary>
    public string[] GetAllAssetBundles() => (string[])_archives.Clone();

    /// <summary>All dependencies of the archive, in order; empty for an archive the manifest does not list.</summary>
    public string[] GetAllDependencies(string archiveName) =>
        _dependencies.TryGetValue(archiveName, out var list) ? (string[])list.Clone() : [];

    /// <exception cref="AssetFormatException">The JSON is malformed; the message names the archive entry.</exception>
    public static ArchiveManifest Parse(ReadOnlyMemory<byte> utf8, string file, string name = AssetName)
    {
        using var document = AssetJson.Parse(utf8, file);
        var root = document.RootElement;
        AssetJson.RequireObject(root, file, "");
        var dependencies = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        var archives = new List<string>();
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Array)
                throw new AssetFormatException(file, property.Name,
                    $"expected an array of file names, found {AssetJson.Describe(property.Value)}");
            var list = new List<string>();
            var index = 0;
            foreach (var item in property.Value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                    throw new AssetFormatException(file, AssetJson.Index(property.Name, index),
                        $"expected a file name, found {AssetJson.Describe(item)}");
                list.Add(item.GetString()!);
                index++;
            }
            if (!dependencies.TryAdd(property.Name, [.. list]))
                throw new AssetFormatException(file, property.Name, "the archive is listed twice");
            archives.Add(property.Name);
        }
        return new ArchiveManifest(name, dependencies, [.. archives]);
    }

    /// <summary>Writes the manifest JSON for the given archives, keeping their order and the order of each list.</summary>
    public static byte[] ToJson(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> dependencies)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (archive, list) in dependencies)
            {
                writer.WriteStartArray(archive);
                foreach (var dependency in list) writer.WriteStringValue(dependency);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
