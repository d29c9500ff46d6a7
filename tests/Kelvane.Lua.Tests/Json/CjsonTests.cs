/*
 * Exercises the cjson and cjson.safe modules through short Lua chunks. Run gives every call a
 * fresh state with both modules as locals, so a changed setting cannot leak into another case. The
 * theory tables pair an input with its expected text, and failing inputs go through both modules
 * because cjson raises an error where cjson.safe returns nil and the message.
 */
namespace Kelvane.Lua.Tests.Json;

public class CjsonTests
{
    /// <summary>
    /// The state is closed on return, so a chunk should hand back plain values and not tables or
    /// functions that still need it.
    /// </summary>
    private static object?[] Run(string code)
    {
        using var lua = new LuaState();
        return lua.DoString("local cjson = require 'cjson' local safe = require 'cjson.safe'\n" + code);
    }

    /// <summary>
    /// Floats are written with 14 significant digits: 2^53 is 9007199254740992 and comes out as
    /// 9.007199254741e+15, while math.maxinteger, an integer, keeps all its digits. A hole in a
    /// list becomes null, and an empty table is an object unless it is cjson.empty_array or has the
    /// array metatable.
    /// </summary>
    public static TheoryData<string, string> Encodings => new()
    {
        { "{1, 2, 3}", "[1,2,3]" },
        { "{}", "{}" },
        { "{1, nil, 3}", "[1,null,3]" },
        { "cjson.empty_array", "[]" },
        { "setmetatable({}, cjson.empty_array_mt)", "[]" },
        { "{a = cjson.null}", "{\"a\":null}" },
        { "{1.0, 0.1, 1e300, -0.0, 2^53, 1/3}", "[1,0.1,1e+300,-0,9.007199254741e+15,0.33333333333333]" },
        { "{math.maxinteger, math.mininteger}", "[9223372036854775807,-9223372036854775808]" },
        { "'a\"b\\\\c/d\\n\\t\\1'", "\"a\\\"b\\\\c\\/d\\n\\t\\u0001\"" },
        { "'棋盘 ✓'", "\"棋盘 ✓\"" },
        { "{true, false}", "[true,false]" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void EncodesLikeCjson(string value, string json) => Assert.Equal([json], Run($"return cjson.encode({value})"));

    /// <summary>
    /// The last case puts a table inside itself, so encoding would not end by itself; the depth
    /// limit stops it at level 1001.
    /// </summary>
    public static TheoryData<string, string> EncodeErrors => new()
    {
        { "{[1000] = 1}", "Cannot serialise table: excessively sparse array" },
        { "{print}", "Cannot serialise function: type not supported" },
        { "{0/0}", "Cannot serialise number: must not be NaN or Infinity" },
        { "{math.huge}", "Cannot serialise number: must not be NaN or Infinity" },
        { "{[true] = 1}", "Cannot serialise table: table key must be a number or string" },
        { "(function() local t = {} t[1] = t return t end)()", "Cannot serialise, excessive nesting (1001)" },
    };

    [Theory]
    [MemberData(nameof(EncodeErrors))]
    public void RefusesWhatCjsonRefuses(string value, string message)
    {
        // The final true makes find search for plain text. Otherwise the parentheses in "(1001)"
        // would be read as a pattern capture and the literal text would not match.
        Assert.Equal([false, true], Run($"local ok, e = pcall(cjson.encode, {value}) return ok, e:find({Lua(message)}, 1, true) ~= nil"));
        Assert.Equal([null, message], Run($"return safe.encode({value})"));
    }

    /// <summary>
    /// Positions count from 1, and the end of input is one past the last character: "[1,2" has four
    /// characters, so T_END is reported at 5. The last two entries give just the part of the
    /// message that is compared.
    /// </summary>
    public static TheoryData<string, string> DecodeErrors => new()
    {
        { "", "Expected value but found T_END at character 1" },
        { "[1,2", "Expected comma or array end but found T_END at character 5" },
        { "[1,]", "Expected value but found T_ARR_END at character 4" },
        { "{\"a\":1,}", "Expected object key string but found T_OBJ_END at character 8" },
        { "[1] x", "Expected the end but found invalid token at character 5" },
        { "\"\\ud800\"", "invalid unicode escape code" },
        { "[01]", "invalid number" },
    };

    [Theory]
    [MemberData(nameof(DecodeErrors))]
    public void DecodeErrorsNameThePosition(string json, string message)
    {
        var safe = Run($"return safe.decode({Lua(json)})");
        Assert.Null(safe[0]);
        Assert.Contains(message, (string)safe[1]!);
        Assert.Equal([false, true], Run($"local ok, e = pcall(cjson.decode, {Lua(json)}) return ok, e:find({Lua(message)}, 1, true) ~= nil"));
    }

    [Fact]
    public void RoundTripsKeepIntegersFloatsAndUtf8()
    {
        // The id is 2^53 + 1, which a double cannot hold, so equality shows that it stayed an
        // integer throughout. The whole float 1.0 is written as 1 and therefore comes back as an
        // integer, whereas '1e2' and the 30-digit number, too large for 64 bits, decode to floats.
        // A repeated key keeps its last value, 2. The mixed table becomes an object with string
        // keys, hence 1 + 2 + 3 = 6.
        var result = Run("""
            local doc = { id = 9007199254740993, f = 1.5, whole = 1.0, name = '\u{00e9}漢', list = { 1, 2, { x = true } }, none = cjson.null }
            local back = cjson.decode(cjson.encode(doc))
            return math.type(back.id), back.id == doc.id, math.type(back.f), math.type(back.whole), back.name, back.list[3].x, back.none == cjson.null,
                   cjson.decode('"\\u00e9\\u6f22\\ud83d\\ude00"'), math.type(cjson.decode('1e2')), cjson.decode('123456789012345678901234567890') > 1e29,
                   cjson.decode('{"a":1,"a":2}').a, #cjson.decode('"a\\u0000b"'),
                   (function() local m = cjson.decode(cjson.encode({ [1] = 1, [2] = 2, x = 3 })) return m['1'] + m['2'] + m.x end)()
            """);
        Assert.Equal(["integer", true, "float", "integer", "é漢", true, true, "é漢😀", "float", true, 2L, 3L, 6L], result);
    }

    [Fact]
    public void SettingsAndDepthLimits()
    {
        // Settings belong to the instance from cjson.new: c writes an empty table as [] while
        // cjson still writes {}. With a depth of 2, the third bracket of '[[[1]]]' is refused at
        // character 3. In the last value, index 11 with six items still counts as a list, so
        // positions 6 to 10 are filled with null.
        var result = Run("""
            local c = cjson.new()
            c.encode_sparse_array(true)
            local sparse = c.encode({[1000] = 1})
            c.encode_max_depth(2)
            local deep_ok = pcall(c.encode, {{{1}}})
            c.decode_max_depth(2)
            local _, deep = pcall(c.decode, '[[[1]]]')
            c.encode_empty_table_as_object(false)
            c.encode_number_precision(3)
            return sparse, deep_ok, deep, c.encode({}), c.encode({3.14159}), cjson.encode({[1000] = 1} ~= nil and {}), cjson.encode({[11] = 1, 2, 3, 4, 5, 6})
            """);
        Assert.Equal(["{\"1000\":1}", false, "Found too many nested data structures (3) at character 3", "[]", "[3.14]", "{}",
            "[2,3,4,5,6,null,null,null,null,null,1]"], result);
    }

    /// <summary>
    /// Quotes a string as a Lua literal. Backslashes are doubled first, because the other order
    /// would also double the backslash put before a quote. Line breaks are not escaped, so callers
    /// pass single-line text.
    /// </summary>
    private static string Lua(string s) => "'" + s.Replace("\\", "\\\\").Replace("'", "\\'") + "'";
}
