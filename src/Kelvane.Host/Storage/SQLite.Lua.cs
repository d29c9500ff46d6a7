using System.Globalization;

namespace SQLiteExtension;

/// <summary>
/// The store as scripts call it. Lua has strings, booleans, 64-bit integers and 64-bit floats, so the value's or
/// the default's Lua kind picks the form, never the narrowest C# overload that happens to accept it: a float is
/// written in the 64-bit float form (it reads back equal), an integer in the 64-bit integer form, nil as NULL.
/// </summary>
public sealed partial class SQLite
{
    /// <summary>Stores a string, boolean, integer, float or nil from Lua in its text form.</summary>
    public void SetValue(string table, string key, object? value)
    {
        switch (value)
        {
            case null: SetValue(table, key, (string?)null); break;
            case string text: SetValue(table, key, text); break;
            case bool flag: SetValue(table, key, flag); break;
            case long integer: SetValue(table, key, integer); break;
            case double number: SetValue(table, key, number); break;
            default: throw NotStorable(value);
        }
    }

    /// <summary>
    /// The stored value in the default's kind: text for a string or nil default, a boolean for a boolean. A number
    /// default reads a number: with an integer default a stored integer comes back as an integer and any other
    /// stored number (such as 1.5) as a float; with a float default, as a float.
    /// </summary>
    public object? GetValue(string table, string key, object? defaultValue) => defaultValue switch
    {
        null => GetValue(table, key, (string?)null),
        string text => GetValue(table, key, text),
        bool flag => GetValue(table, key, flag),
        long integer => IntegerOrFloat(Typed(table, key, Text(integer))),
        double number => GetValue(table, key, number),
        _ => throw NotStorable(defaultValue),
    };

    private static object IntegerOrFloat(string text)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var integer)) return integer;
        return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static ArgumentException NotStorable(object value)
    {
        var kind = value.GetType().Name;
        (value as IDisposable)?.Dispose();
        return new ArgumentException($"SQLite>>> a {kind} cannot be stored: values are strings, booleans, numbers or nil");
    }
}
