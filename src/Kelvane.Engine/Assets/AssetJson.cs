/*
 * Wraps System.Text.Json so that loaders get typed values or an AssetFormatException with a
 * readable location. Parse opens the document, and callers then pull fields out with the Require
 * and Optional getters, passing the path of the object they are reading; Join and Index extend
 * that path as they descend. The Optional getters return null for a missing key, so callers supply
 * defaults with ??, but a value of the wrong type still throws.
 */
using System.Text.Json;

namespace Kelvane.Engine.Assets;

/// <summary>
/// Reading helpers for the engine's JSON files that report every problem as an <see cref="AssetFormatException"/>
/// naming the file and the field path ("children[1].components[0].type").
/// </summary>
internal static class AssetJson
{
    /// <summary>
    /// Raises the nesting limit from the library's default of 64. Deeper input fails in the parser
    /// and is reported as malformed JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 256 };

    /// <summary>Parses UTF-8 JSON (a byte order mark is skipped); syntax errors name the line and column.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string file)
    {
        var span = utf8.Span;
        // JsonDocument.Parse rejects a byte order mark in a byte buffer, so it is sliced off,
        // without copying, before parsing.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) utf8 = utf8[3..];
        try
        {
            return JsonDocument.Parse(utf8, s_options);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line
                ? $"line {line + 1}, column {ex.BytePositionInLine.GetValueOrDefault() + 1}"
                : "unknown position";
            throw new AssetFormatException(file, "", $"malformed JSON at {where}", ex);
        }
    }

    /// <summary>
    /// The root's path is "", so a top-level key stands alone: "" and "clips" give "clips", while
    /// "clips[0]" and "name" give "clips[0].name".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    public static string Index(string path, int index) => $"{path}[{index}]";

    public static void RequireObject(JsonElement element, string file, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new AssetFormatException(file, path, $"expected an object, found {Describe(element)}");
    }

    /// <summary>
    /// Treats JSON null like a missing key, and the getters below rely on that. The element must be
    /// an object, since TryGetProperty throws InvalidOperationException on other kinds; check with
    /// RequireObject first.
    /// </summary>
    public static bool TryGet(JsonElement obj, string key, out JsonElement value) =>
        obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Only absence and null count as missing; an empty string is returned as it is.
    /// </summary>
    public static string RequireString(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out var value))
            throw new AssetFormatException(file, Join(path, key), "missing");
        return ReadString(value, file, Join(path, key));
    }

    public static string? OptionalString(JsonElement obj, string key, string file, string path) =>
        TryGet(obj, key, out var value) ? ReadString(value, file, Join(path, key)) : null;

    public static bool? OptionalBool(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new AssetFormatException(file, Join(path, key), $"expected true or false, found {Describe(value)}"),
        };
    }

    public static int? OptionalInt(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out var value)) return null;
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for fractions and overflow, so 1.5 and 3000000000 are both refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw new AssetFormatException(file, Join(path, key), $"expected an integer, found {Describe(value)}");
        return number;
    }

    public static float? OptionalFloat(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out var value)) return null;
        if (value.ValueKind != JsonValueKind.Number)
            throw new AssetFormatException(file, Join(path, key), $"expected a number, found {Describe(value)}");
        var number = value.GetSingle();
        // A number too large for a float, such as 1e39, comes back from GetSingle as infinity
        // instead of throwing, so it is caught here.
        if (!float.IsFinite(number))
            throw new AssetFormatException(file, Join(path, key), "the number is out of range");
        return number;
    }

    public static JsonElement? OptionalArray(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out var value)) return null;
        if (value.ValueKind != JsonValueKind.Array)
            throw new AssetFormatException(file, Join(path, key), $"expected an array, found {Describe(value)}");
        // The element still belongs to its document and must be used before that is disposed.
        return value;
    }

    public static JsonElement? OptionalObject(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out var value)) return null;
        RequireObject(value, file, Join(path, key));
        return value;
    }

    /// <summary>
    /// Shows numbers and booleans as written in the JSON, but strings, arrays and objects only by
    /// kind, which keeps messages short.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{value.GetRawText()}",
        _ => "null",
    };

    /// <summary>
    /// Takes the full path of the value itself, already joined by the caller, unlike the getters
    /// above, which take the path of the containing object.
    /// </summary>
    private static string ReadString(JsonElement value, string file, string path) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new AssetFormatException(file, path, $"expected a string, found {Describe(value)}");
}
