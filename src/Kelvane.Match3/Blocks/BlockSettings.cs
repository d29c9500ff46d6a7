using System.Text.Json;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>
/// The block layer templates, one per kind, read from the settings file "BlockSettings.json" that ships inside
/// this assembly: each kind's <c>canMoveIn</c>, <c>canMoveOut</c>, <c>undestroyable</c> and its score per layer
/// (the file's <c>defaultScore</c> unless the kind gives its own <c>score</c>). A kind the file does not list
/// has no template: cells of that kind get no layer.
/// </summary>
public static class BlockSettings
{
    private static readonly Lazy<IReadOnlyDictionary<SquareTypes, BlockTemplate>> s_templates = new(Load);

    public static IReadOnlyDictionary<SquareTypes, BlockTemplate> Templates => s_templates.Value;

    public static BlockTemplate? Get(SquareTypes kind) => Templates.GetValueOrDefault(kind);

    /// <summary>Reads a settings document; the message of the exception names the kind and field at fault.</summary>
    /// <exception cref="FormatException">The document does not have the settings' shape.</exception>
    public static Dictionary<SquareTypes, BlockTemplate> Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var defaultScore = root.TryGetProperty("defaultScore", out var d) ? d.GetInt32() : 20;
        var templates = new Dictionary<SquareTypes, BlockTemplate>();
        foreach (var entry in root.GetProperty("kinds").EnumerateObject())
        {
            if (!Enum.TryParse<SquareTypes>(entry.Name, out var kind) || !Enum.IsDefined(kind))
                throw new FormatException($"block settings: unknown kind \"{entry.Name}\"");
            templates[kind] = new BlockTemplate(kind,
                Flag(entry, "canMoveIn"), Flag(entry, "canMoveOut"), Flag(entry, "undestroyable"),
                entry.Value.TryGetProperty("score", out var s) ? s.GetInt32() : defaultScore);
        }
        return templates;
    }

    private static bool Flag(JsonProperty kind, string name) =>
        kind.Value.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw new FormatException($"block settings: {kind.Name}.{name} must be true or false");

    private static IReadOnlyDictionary<SquareTypes, BlockTemplate> Load()
    {
        using var stream = typeof(BlockSettings).Assembly.GetManifestResourceStream("HoneyDrops.Scripts.Blocks.BlockSettings.json")!;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
