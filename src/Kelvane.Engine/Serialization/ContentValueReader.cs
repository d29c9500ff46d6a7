/*
 * Reads content values by the type of the member that will hold them. TryRead is the way in: it
 * sends arrays and lists to ReadSequence, engine objects to TryReadReference and the rest to
 * ReadPlain, and ReadSequence calls TryRead again for each element. The path argument grows on the
 * way down ("speeds[2].x"), so an error deep inside still names its exact place. The reader itself
 * holds just the file name and the reference lookup, which finds objects, component types and
 * assets. Wrong values leave by exception, while a false result means a JSON null or an asset that
 * gave nothing usable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Serialization;

/// <summary>
/// Turns one JSON value of scene or template content into a value of a member's type. The forms:
/// numbers; true / false; strings; enums as a number or a member name; vectors as [x, y(, z, w)] or {"x": ..};
/// quaternions as [x, y, z, w] or {"x", "y", "z", "w"}, or Euler angles in degrees as [x, y, z] or {"x", "y", "z"};
/// colours as [r, g, b(, a)], {"r", "g", "b"(, "a")} or "#RRGGBB(AA)"; rectangles as [x, y, width, height] or
/// {"x", "y", "width", "height"}; curves as a key list or {"keys": [...], "preWrapMode", "postWrapMode"} with keys
/// [time, value(, inTangent, outTangent)] or {"time", "value", "inTangent", "outTangent"}; arrays and lists of
/// these; scene objects and components as {"ref": "path/in/tree"} with an optional ":Component"; other engine
/// objects as {"asset": "path"}. A scene object or component may also be {"asset": "path"} of a template: the
/// template's dormant original, as content keeps templates to instantiate.
/// </summary>
/// <remarks>
/// A wrong value raises an <see cref="AssetFormatException"/> naming the file and the field. A missing asset is not
/// an error: it is logged as a warning and the member keeps its value (a list gets a null entry), so an object
/// whose dependency is missing comes out incomplete rather than failed.
/// </remarks>
internal sealed class ContentValueReader(string file, IContentReferences references)
{
    /// <summary>Reads <paramref name="value"/> as <paramref name="type"/>; false when the member is to keep its value.</summary>
    public bool TryRead(JsonElement value, Type type, string path, out object? result)
    {
        result = null;
        // Tested before the type is looked at, so null means "keep the value" even for a nullable
        // or reference member; content cannot use it to clear one.
        if (value.ValueKind == JsonValueKind.Null) return false;
        // A boxed int can be assigned to an int? as it is, so the rest of the reader handles just
        // the inner type.
        if (Nullable.GetUnderlyingType(type) is { } inner) type = inner;
        if (ContentValueTypes.ElementType(type) is { } element)
        {
            result = ReadSequence(value, type, element, path);
            return true;
        }
        if (typeof(EngineObject).IsAssignableFrom(type)) return TryReadReference(value, type, path, out result);
        result = ReadPlain(value, type, path);
        return true;
    }

    private object ReadPlain(JsonElement value, Type type, string path)
    {
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Expected(value, path, "a string");
        if (type == typeof(bool)) return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Expected(value, path, "true or false"),
        };
        // The range is checked while the number is still a double, so the cast cannot turn a large
        // value into infinity: 1e39 is refused here but accepted for a double.
        if (type == typeof(float)) return (float)Number(value, path, float.MaxValue);
        if (type == typeof(double)) return Number(value, path, double.MaxValue);
        if (type.IsEnum) return ReadEnum(value, type, path);
        if (IsInteger(type)) return ReadInteger(value, type, path);
        if (type == typeof(Vector2)) return new Vector2(ReadVector(value, path, 2, 2));
        if (type == typeof(Vector3)) return new Vector3(ReadVector(value, path, 3, 3));
        if (type == typeof(Vector4)) return new Vector4(ReadVector(value, path, 4, 4));
        if (type == typeof(Quaternion)) return ReadRotation(value, path);
        if (type == typeof(Color)) return ReadColor(value, path);
        if (type == typeof(Color32)) return ReadColor(value, path).ToColor32();
        if (type == typeof(Rect)) return ReadRect(value, path);
        if (type == typeof(Curve)) return ReadCurve(value, path);
        throw new AssetFormatException(file, path, $"content cannot set a {type.Name}");
    }

    /// <summary>
    /// Gathers the items first and builds the collection afterwards, because an array needs its
    /// final length when it is created.
    /// </summary>
    private object ReadSequence(JsonElement value, Type type, Type element, string path)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Expected(value, path, "an array");
        var items = new List<object?>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var itemPath = $"{path}[{index++}]";
            // A plain value type has no null to store, so null in a list of int is an error that
            // names the element. Nullable and reference elements go on and get a null entry.
            if (item.ValueKind == JsonValueKind.Null && element.IsValueType && Nullable.GetUnderlyingType(element) is null)
                throw Expected(item, itemPath, $"a {element.Name}");
            // A false result still adds an entry, so later items keep their positions: three
            // assets with the second one missing give a list of three with null in the middle.
            items.Add(TryRead(item, element, itemPath, out var read) ? read : null);
        }
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        // For a List the argument is the capacity, not the length; the list starts empty and is
        // filled by Add.
        var list = (IList)Activator.CreateInstance(type, items.Count)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    private bool TryReadReference(JsonElement value, Type type, string path, out object? result)
    {
        result = null;
        // "asset" is looked for first, so an object that has both keys is read as an asset and its
        // "ref" is ignored.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out var asset))
            return TryReadAsset(asset.GetString()!, type, path, out result);
        // Only scene objects and components can be found in the tree; other engine objects have no
        // form but "asset".
        if (!ContentValueTypes.IsObjectReference(type)) throw Expected(value, path, "{\"asset\": \"path\"}");
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var target))
            throw Expected(value, path, "{\"ref\": \"path/in/tree\"} or {\"asset\": \"path\"}");
        result = ReadObjectReference(target.GetString()!, type, path);
        return true;
    }

    private EngineObject ReadObjectReference(string reference, Type type, string path)
    {
        // Splits at the last colon: "Ship/Gun:Turret" looks for a Turret on the object at
        // "Ship/Gun". Whatever follows that colon is taken as a type name, so an object name
        // containing a colon needs a component type written after it.
        var colon = reference.LastIndexOf(':');
        var objectPath = colon < 0 ? reference : reference[..colon];
        var obj = references.FindObject(objectPath)
            ?? throw new AssetFormatException(file, path, $"no object at \"{objectPath}\" in this tree");
        // Without a component name the member's own type decides: a SceneObject member gets the
        // object, a component member the first component that fits.
        if (colon < 0) return Pick(obj, type) ?? throw new AssetFormatException(file, path,
            $"\"{objectPath}\" has no {type.Name}");
        var typeName = reference[(colon + 1)..];
        var named = references.FindComponentType(typeName)
            ?? throw new AssetFormatException(file, path, $"unknown component type \"{typeName}\"");
        // The named component must fit the member. A SceneObject member is let through with any
        // component type: the component must then exist on the object, but the member receives the
        // object that carries it.
        if (!type.IsAssignableFrom(named) && type != typeof(SceneObject))
            throw new AssetFormatException(file, path, $"a {typeName} is not a {type.Name}");
        var component = obj.GetComponent(named)
            ?? throw new AssetFormatException(file, path, $"\"{objectPath}\" has no {typeName}");
        return type == typeof(SceneObject) ? component.SceneObject : component;
    }

    private bool TryReadAsset(string assetPath, Type type, string path, out object? result)
    {
        result = references.FindAsset(assetPath, type);
        // For a scene object or component member the lookup's result is a template's original, and
        // Pick narrows it to the wanted type. An original without such a component gives null and
        // ends in the same warning as a missing asset.
        if (result is not null && ContentValueTypes.IsObjectReference(type))
            result = Pick((SceneObject)result, type);
        if (result is not null) return true;
        AssetLog.Warning($"{file}: {path}: the {type.Name} \"{assetPath}\" was not found; the field keeps its value");
        return false;
    }

    /// <summary>The object itself, its transform, or its first component of the wanted type.</summary>
    private static EngineObject? Pick(SceneObject obj, Type type) =>
        type.IsInstanceOfType(obj) ? obj : obj.GetComponent(type);

    private object ReadEnum(JsonElement value, Type type, string path)
    {
        // Decides how strict the last check is: an enum without the Flags attribute must come out
        // as a defined value, while a flags enum may hold any combination of bits.
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        object parsed;
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // Enum.TryParse also accepts digits inside a string, so "2" would pass as a name; text
            // starting with a digit or a minus sign is refused before that.
            var numeric = text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-');
            if (numeric || !Enum.TryParse(type, text, ignoreCase: true, out var named))
                throw new AssetFormatException(file, path, $"\"{text}\" is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            parsed = named!;
        }
        else
        {
            // Reads the number as the enum's underlying type, so 300 for a byte enum fails as out
            // of range instead of being cut down to 44.
            parsed = Enum.ToObject(type, ReadInteger(value, Enum.GetUnderlyingType(type), path));
        }
        // Needed for both branches: a number may match no member, and TryParse accepts
        // comma-separated names whose combined value may be undefined.
        if (!flags && !Enum.IsDefined(type, parsed))
            throw new AssetFormatException(file, path, $"{value.GetRawText()} is not a {type.Name}");
        return parsed;
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    private object ReadInteger(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Expected(value, path, "an integer");
        // Read directly to cover the whole range, including values above long.MaxValue; negative
        // and fractional numbers are refused.
        if (type == typeof(ulong))
            return value.TryGetUInt64(out var unsigned) ? unsigned : throw Expected(value, path, "an integer from 0");
        decimal number;
        // TryGetInt64 refuses a whole number written as 3.0, so decimal gets a second try and only
        // a zero fraction passes: 3.0 gives 3, 2.5 is an error. Decimal also holds every 64-bit
        // integer exactly, which double does not.
        if (value.TryGetInt64(out var whole)) number = whole;
        else if (value.TryGetDecimal(out var exact) && decimal.Truncate(exact) == exact) number = exact;
        else throw Expected(value, path, "an integer");
        try
        {
            // ChangeType checks the target's range, so 300 for a byte throws OverflowException,
            // which becomes an error naming the field. No rounding can happen, since the number is
            // already whole.
            return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new AssetFormatException(file, path, $"{value.GetRawText()} is out of range for a {type.Name}");
        }
    }

    private double Number(JsonElement value, string path, double limit)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Expected(value, path, "a number");
        var number = value.GetDouble();
        // The finite test catches numbers too large even for a double, which can be parsed as
        // infinity; the limit then narrows the range for float callers.
        if (!double.IsFinite(number) || Math.Abs(number) > limit)
            throw new AssetFormatException(file, path, $"{value.GetRawText()} is out of range");
        return number;
    }

    private float Float(JsonElement value, string path) => (float)Number(value, path, float.MaxValue);

    /// <summary>Reads [a, b, ...] with <paramref name="min"/> to <paramref name="max"/> numbers, or an object of x, y, z, w.</summary>
    private float[] ReadVector(JsonElement value, string path, int min, int max, string names = "xyzw")
    {
        var wanted = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        if (value.ValueKind == JsonValueKind.Array)
        {
            var count = value.GetArrayLength();
            if (count < min || count > max) throw new AssetFormatException(file, path, $"expected {wanted}, found {count}");
            // Sized by what was found, not by max, so callers can tell three numbers from four by
            // the length.
            var numbers = new float[count];
            for (var i = 0; i < count; i++) numbers[i] = Float(value[i], $"{path}[{i}]");
            return numbers;
        }
        if (value.ValueKind != JsonValueKind.Object) throw Expected(value, path, $"{wanted} or an object");
        // The object form always returns max numbers and has no minimum: absent keys stay 0, so
        // {"y": 2} read as a Vector3 gives (0, 2, 0). If a key is repeated, the last one wins.
        var result = new float[max];
        foreach (var property in value.EnumerateObject())
        {
            // A key must be one of the first max letters, in lower case; "z" is therefore an
            // unknown key for a Vector2 rather than a value silently dropped.
            var at = property.Name.Length == 1 ? names.IndexOf(property.Name[0], StringComparison.Ordinal) : -1;
            if (at < 0 || at >= max)
                throw new AssetFormatException(file, $"{path}.{property.Name}", $"unknown key; expected {string.Join(", ", names[..max].ToCharArray())}");
            result[at] = Float(property.Value, $"{path}.{property.Name}");
        }
        return result;
    }

    private Quaternion ReadRotation(JsonElement value, string path)
    {
        // Settled before reading, because the object form returns four numbers whether or not "w"
        // was given. [0, 90, 0] and {"y": 90} are Euler angles, while {"w": 1} is the quaternion
        // (0, 0, 0, 1). Quaternion parts are passed on as written, without normalising.
        var isQuaternion = value.ValueKind == JsonValueKind.Array
            ? value.GetArrayLength() == 4
            : value.ValueKind == JsonValueKind.Object && value.TryGetProperty("w", out _);
        var v = ReadVector(value, path, 3, 4);
        return isQuaternion ? new Quaternion(v[0], v[1], v[2], v[3]) : Rotations.Euler(v[0], v[1], v[2]);
    }

    private Color ReadColor(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            return Color.TryParseHtml(text, out var parsed)
                ? parsed
                : throw new AssetFormatException(file, path, $"\"{text}\" is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        // Handled apart because ReadVector fills absent keys with 0: read as "rgba", a colour
        // without "a" would come out with alpha 0.
        if (value.ValueKind == JsonValueKind.Object && !value.TryGetProperty("a", out _))
        {
            var rgb = ReadVector(value, path, 3, 3, "rgb");
            return new Color(rgb[0], rgb[1], rgb[2]);
        }
        // An array may leave alpha out and gets 1; an object that reaches this point has "a", so
        // its four numbers are used.
        var c = ReadVector(value, path, 3, 4, "rgba");
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private Rect ReadRect(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            // Absent keys count as 0 and unknown keys are ignored, unlike in ReadVector, which is
            // used for the array form and wants exactly four numbers.
            float Get(string key) => value.TryGetProperty(key, out var part) ? Float(part, $"{path}.{key}") : 0f;
            return new Rect(Get("x"), Get("y"), Get("width"), Get("height"));
        }
        var r = ReadVector(value, path, 4, 4);
        return new Rect(r[0], r[1], r[2], r[3]);
    }

    private Curve ReadCurve(JsonElement value, string path)
    {
        // A bare list is the keys themselves; the object form replaces both variables below, so
        // errors read "curve[1]" or "curve.keys[1]" to match what was written. Wrap modes that are
        // not given keep the new curve's own.
        var keys = value;
        var keysPath = path;
        var curve = new Curve([]);
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (!value.TryGetProperty("keys", out keys)) throw Expected(value, path, "a key list or {\"keys\": [...]}");
            keysPath = $"{path}.keys";
            if (value.TryGetProperty("preWrapMode", out var pre))
                curve.PreWrapMode = (CurveWrapMode)ReadEnum(pre, typeof(CurveWrapMode), $"{path}.preWrapMode");
            if (value.TryGetProperty("postWrapMode", out var post))
                curve.PostWrapMode = (CurveWrapMode)ReadEnum(post, typeof(CurveWrapMode), $"{path}.postWrapMode");
        }
        if (keys.ValueKind != JsonValueKind.Array) throw Expected(keys, keysPath, "a key list");
        var index = 0;
        foreach (var key in keys.EnumerateArray()) curve.AddKey(ReadKey(key, $"{keysPath}[{index++}]"));
        return curve;
    }

    private CurveKey ReadKey(JsonElement key, string path)
    {
        if (key.ValueKind == JsonValueKind.Array)
        {
            var count = key.GetArrayLength();
            // Three numbers are refused, as a lone tangent would not say which side it belongs to;
            // the object form can give just one.
            if (count is not (2 or 4))
                throw new AssetFormatException(file, path, $"expected [time, value] or [time, value, inTangent, outTangent], found {count} numbers");
            return count == 2
                ? new CurveKey(Float(key[0], $"{path}[0]"), Float(key[1], $"{path}[1]"))
                : new CurveKey(Float(key[0], $"{path}[0]"), Float(key[1], $"{path}[1]"), Tangent(key[2], $"{path}[2]"), Tangent(key[3], $"{path}[3]"));
        }
        if (key.ValueKind != JsonValueKind.Object) throw Expected(key, path, "a curve key");
        float Required(string name) => key.TryGetProperty(name, out var part)
            ? Float(part, $"{path}.{name}")
            : throw new AssetFormatException(file, $"{path}.{name}", "missing");
        // An absent tangent becomes null, the same result as a written null. Tangent also takes
        // "inf" and "-inf" as strings, since JSON has no infinite number and Float refuses one.
        float? Optional(string name) => key.TryGetProperty(name, out var part) ? Tangent(part, $"{path}.{name}") : null;
        return new CurveKey(Required("time"), Required("value"), Optional("inTangent"), Optional("outTangent"));
    }

    /// <summary>A slope: a number, null for "straight line", or "inf" / "-inf" for a step.</summary>
    private float? Tangent(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String when value.GetString() == "inf" => float.PositiveInfinity,
        JsonValueKind.String when value.GetString() == "-inf" => float.NegativeInfinity,
        _ => Float(value, path),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression and the compiler sees that the path ends there.
    /// </summary>
    private AssetFormatException Expected(JsonElement found, string path, string wanted) =>
        new(file, path, $"expected {wanted}, found {AssetJson.Describe(found)}");
}
