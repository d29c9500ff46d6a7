/*
 * Turns JSON text, or an element already parsed, into a newly built object graph. Parse reads the
 * text into a JsonDocument and hands its root to Map, which starts ReadRecord with an empty path.
 * ReadRecord finds members through JsonRecordMap and gives each value to ReadValue, which picks a
 * reader by the member's type and returns to ReadRecord for nested records, or goes through
 * ReadItems for array and list elements. The path grows along this recursion, so an exception can
 * name the exact spot.
 */
using System.Collections;
using System.Text.Json;

namespace Kelvane.Engine.Json;

/// <summary>
/// Maps JSON onto a new record by public field and property names (exact case). Keys the JSON lacks, and keys
/// holding null, leave the member at the value the record's constructor gave it; keys the record lacks are
/// ignored. Supported members: int, long, float, double, bool, string, enums (as numbers), nullable forms of these,
/// nested records (each a new instance with its own initial values), arrays and <see cref="List{T}"/> of any of
/// them. A value of the wrong kind, an integer out of range or a fraction for an integer member raises a
/// <see cref="JsonMappingException"/> naming the field. Member lists are found once per type and cached.
/// </summary>
public static class JsonFieldMapper
{
    /// <summary>
    /// Raises the library's default nesting limit of 64. Deeper text fails in JsonDocument.Parse,
    /// which also bounds the recursion of the readers here; elements given straight to Map follow
    /// their own parser's limit.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 256 };

    /// <exception cref="JsonMappingException">Malformed text or a field of the wrong kind; the message says which.</exception>
    public static T Parse<T>(string json) where T : new() => (T)Parse(json, typeof(T));

    /// <exception cref="JsonMappingException">Malformed text or a field of the wrong kind; the message says which.</exception>
    public static object Parse(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException ex)
        {
            // The exception counts lines and bytes from zero, hence the added 1. The column counts
            // UTF-8 bytes, so it runs ahead of the character position after non-ASCII text.
            var where = ex.LineNumber is { } line
                ? $"line {line + 1}, column {ex.BytePositionInLine.GetValueOrDefault() + 1}"
                : "an unknown position";
            throw new JsonMappingException("", $"malformed JSON at {where}", ex);
        }
        // Elements are only readable until the document is disposed, so the whole record is built
        // inside the using; strings are copied out by GetString.
        using (document) return Map(document.RootElement, type);
    }

    /// <summary>Like <see cref="Parse{T}"/>, reporting failure as false and the message instead of an exception.</summary>
    public static bool TryParse<T>(string json, out T? record, out string error) where T : new()
    {
        // Only mapping failures become false; a null json still throws ArgumentNullException.
        try
        {
            record = Parse<T>(json);
            error = "";
            return true;
        }
        catch (JsonMappingException ex)
        {
            record = default;
            error = ex.Message;
            return false;
        }
    }

    public static T Map<T>(JsonElement element) where T : new() => (T)Map(element, typeof(T));

    public static object Map(JsonElement element, Type type) => ReadRecord(element, type, "");

    private static object ReadRecord(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonMappingException(path, $"expected an object, found {Describe(element)}");
        var map = JsonRecordMap.For(type);
        if (!map.HasDefaultConstructor)
            throw new JsonMappingException(path, $"{type.Name} has no constructor without parameters");
        // Stays typed as object because a struct record is boxed here, and each Set must write
        // into that same box.
        var record = Activator.CreateInstance(type)!;
        foreach (var property in element.EnumerateObject())
        {
            // Skipping null here, before ReadValue, is what keeps the constructor's value, even
            // for a nullable member.
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            if (!map.TryGetMember(property.Name, out var member)) continue;
            // Builds paths such as "urls[2].name": "urls" from this line, "[2]" from ReadItems,
            // then ".name" from the nested record.
            var fieldPath = path.Length == 0 ? property.Name : $"{path}.{property.Name}";
            // A key that appears twice is set twice, so the later non-null value wins.
            member.Set(record, ReadValue(property.Value, member.Type, fieldPath));
        }
        return record;
    }

    private static object? ReadValue(JsonElement value, Type type, string path)
    {
        // Only array and list items can be null here, since ReadRecord skips null members. [1,
        // null] therefore fits List<int?> but throws for List<int>, naming index 1.
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw new JsonMappingException(path, $"null is not allowed for {type.Name}");
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Reads the number as the enum's underlying type, so that type's range applies and a name
        // in quotes is refused. Enum.ToObject accepts numbers that no enum member has.
        if (type.IsEnum) return Enum.ToObject(type, ReadValue(value, Enum.GetUnderlyingType(type), path)!);
        if (type == typeof(int)) return ReadInteger(value, path, int.MinValue, int.MaxValue, "an integer (int)", l => (int)l);
        if (type == typeof(long)) return ReadInteger(value, path, long.MinValue, long.MaxValue, "an integer (long)", l => l);
        if (type == typeof(float)) return ReadFloat(value, path);
        if (type == typeof(double)) return ReadNumber(value, path);
        if (type == typeof(bool)) return ReadBool(value, path);
        if (type == typeof(string)) return ReadString(value, path);
        if (type.IsArray) return ReadArray(value, type.GetElementType()!, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, path);
        // Must follow the supported types: it refuses the remaining primitives, such as byte and
        // short, and types that can't be instantiated. Whatever passes is treated as a nested
        // record.
        if (type.IsPrimitive || type == typeof(decimal) || type == typeof(object) || type.IsInterface || type.IsAbstract)
            throw new JsonMappingException(path, $"fields of type {type.Name} are not supported");
        return ReadRecord(value, type, path);
    }

    /// <summary>
    /// The box callback decides the runtime type of the result. Reflection won't store a boxed long
    /// in an int member, so int values must be cast before boxing.
    /// </summary>
    private static object ReadInteger(JsonElement value, string path, long min, long max, string expected,
        Func<long, object> box)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw new JsonMappingException(path, $"expected {expected}, found {Describe(value)}");
        if (!value.TryGetInt64(out var number))
        {
            // Only chooses the message: 2.5 is reported as a fraction, 9223372036854775808 as out
            // of range.
            var isFraction = value.TryGetDouble(out var d) && double.IsFinite(d) && d != Math.Floor(d);
            throw new JsonMappingException(path, isFraction
                ? $"expected {expected}, found the fraction {value.GetRawText()}"
                : $"the number {value.GetRawText()} is out of range");
        }
        // Catches what fits a long but not the target: 3000000000 is above int.MaxValue,
        // 2147483647.
        if (number < min || number > max)
            throw new JsonMappingException(path, $"the number {value.GetRawText()} is out of range");
        return box(number);
    }

    private static double ReadNumber(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw new JsonMappingException(path, $"expected a number, found {Describe(value)}");
        var number = value.GetDouble();
        // GetDouble can return infinity for a number such as 1e400 instead of failing.
        if (!double.IsFinite(number))
            throw new JsonMappingException(path, $"the number {value.GetRawText()} is out of range");
        return number;
    }

    private static float ReadFloat(JsonElement value, string path)
    {
        var number = (float)ReadNumber(value, path);
        // Checked again after narrowing: 1e39 is finite as a double but becomes infinity as a
        // float.
        if (!float.IsFinite(number))
            throw new JsonMappingException(path, $"the number {value.GetRawText()} is out of range");
        return number;
    }

    private static bool ReadBool(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonMappingException(path, $"expected true or false, found {Describe(value)}"),
    };

    private static string ReadString(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new JsonMappingException(path, $"expected a string, found {Describe(value)}");

    /// <summary>
    /// The element type is known only at run time, so the items are read boxed first and SetValue
    /// then unboxes each into the typed array.
    /// </summary>
    private static Array ReadArray(JsonElement value, Type elementType, string path)
    {
        var items = ReadItems(value, elementType, path);
        var array = Array.CreateInstance(elementType, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private static IList ReadList(JsonElement value, Type listType, string path)
    {
        // The new list replaces any list the record's constructor made; the JSON items are not
        // appended to it.
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in ReadItems(value, listType.GetGenericArguments()[0], path)) list.Add(item);
        return list;
    }

    private static List<object?> ReadItems(JsonElement value, Type elementType, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new JsonMappingException(path, $"expected an array, found {Describe(value)}");
        var items = new List<object?>(value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            items.Add(ReadValue(item, elementType, $"{path}[{index}]"));
            index++;
        }
        return items;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };
}
