/*
 * Parses JSON by recursive descent over a byte array, leaving the result on the Lua stack. Decode
 * starts Value, which looks at one byte and hands over to Object, Array, Number or ReadString; the
 * first two call Value again for their members. The methods share the cursor _pos and the Lua
 * stack, and each completed Value leaves exactly one new entry, which the enclosing container
 * stores at once. Malformed text throws JsonError with half-built tables still on the stack, so
 * the caller must reset it. An instance serves one decode, because _pos is never rewound to the
 * beginning.
 */
using System.Globalization;
using System.Text;
using Kelvane.Lua.Native;

namespace Kelvane.Lua.Json;

/// <summary>
/// Reads JSON text onto the Lua stack the way lua-cjson does: objects and arrays as tables, null as the null light
/// userdata, integers that fit 64 bits as integers, other numbers as floats, bytes that are not UTF-8 passed through,
/// and errors that name the character position (1-based).
/// </summary>
internal sealed unsafe class JsonDecoder(IntPtr L, int cfgIndex, JsonConfig cfg, ReadOnlySpan<byte> text)
{
    /// <summary>
    /// A span cannot be a field of a class, so its bytes are copied; parsing then no longer depends
    /// on the memory behind the span.
    /// </summary>
    private readonly byte[] _text = text.ToArray();
    /// <summary>
    /// Zero-based index of the next unread byte. Messages add 1 and count bytes, so a two-byte
    /// UTF-8 character shifts later positions by two.
    /// </summary>
    private int _pos;

    public void Decode()
    {
        Value(0);
        SkipSpace();
        // Only white space may follow the single top-level value: "1 2" fails here with "the end"
        // expected at character 3.
        if (_pos < _text.Length) throw Error("the end", Found());
    }

    private void Value(int depth)
    {
        SkipSpace();
        if (_pos >= _text.Length) throw Error("value", "T_END");
        byte c = _text[_pos];
        switch (c)
        {
            case (byte)'{': Object(depth + 1); return;
            case (byte)'[': Array(depth + 1); return;
            case (byte)'"': PushString(ReadString()); return;
            // Literal moves the cursor only on a full match. A failed guard therefore falls out of
            // the switch with _pos unchanged, which lets "nan" reach the number test below.
            case (byte)'t' when Literal("true"u8): LuaNative.lua_pushboolean(L, 1); return;
            case (byte)'f' when Literal("false"u8): LuaNative.lua_pushboolean(L, 0); return;
            case (byte)'n' when Literal("null"u8): LuaNative.lua_pushlightuserdata(L, null); return;
        }
        if (c == '-' || (c >= '0' && c <= '9') || (cfg.DecodeInvalidNumbers && (c == 'n' || c == 'N' || c == 'i' || c == 'I' || c == '+')))
        {
            Number();
            return;
        }
        throw Error("value", Found());
    }

    private void Object(int depth)
    {
        Nest(depth);
        _pos++;
        LuaNative.lua_createtable(L, 0, 0);
        SkipSpace();
        if (Peek() == '}')
        {
            _pos++;
            return;
        }
        while (true)
        {
            SkipSpace();
            // The check runs after a comma too, so a trailing comma as in {"a":1,} is refused at
            // the closing brace.
            if (Peek() != '"') throw Error("object key string", Found());
            PushString(ReadString());
            SkipSpace();
            if (Peek() != ':') throw Error("colon", Found());
            _pos++;
            Value(depth);
            // The stack holds table, key, value, so the table is at -3; rawset pops the other two.
            // A repeated key overwrites the earlier value, and a JSON null keeps its key because
            // it is a light userdata, not nil.
            LuaNative.lua_rawset(L, -3);
            SkipSpace();
            byte c = Peek();
            _pos++;
            if (c == '}') return;
            if (c != ',')
            {
                // The cursor has already passed the unexpected byte; stepping back makes both
                // Found and the reported position refer to it.
                _pos--;
                throw Error("comma or object end", Found());
            }
        }
    }

    private void Array(int depth)
    {
        Nest(depth);
        _pos++;
        LuaNative.lua_createtable(L, 0, 0);
        if (cfg.DecodeArrayWithArrayMt)
        {
            // Get leaves the metatable on top of the new table, and lua_setmetatable pops it, so
            // the table is on top again before the elements are read.
            JsonConfig.Get(L, cfgIndex, "array_mt"u8);
            LuaNative.lua_setmetatable(L, -2);
        }
        SkipSpace();
        if (Peek() == ']')
        {
            _pos++;
            return;
        }
        for (long i = 1; ; i++)
        {
            Value(depth);
            // Value left the element above the table; rawseti pops it into slot i, so the stack
            // does not grow with the array's length. Lua indexes start at 1.
            LuaNative.lua_rawseti(L, -2, i);
            SkipSpace();
            byte c = Peek();
            _pos++;
            if (c == ']') return;
            if (c != ',')
            {
                _pos--;
                throw Error("comma or array end", Found());
            }
        }
    }

    private void Nest(int depth)
    {
        // Runs before the bracket is consumed, so the position is that of the bracket. The
        // outermost container has depth 1: with a limit of 2, "[[[" fails with depth 3 at
        // character 3. The reserved slots cover this level's table, key and value, and deeper
        // levels reserve their own.
        if (depth > cfg.DecodeMaxDepth || LuaNative.lua_checkstack(L, 4) == 0)
            throw new JsonError($"Found too many nested data structures ({depth}) at character {_pos + 1}");
    }

    private void Number()
    {
        int start = _pos;
        while (_pos < _text.Length && IsNumberChar(_text[_pos])) _pos++;
        // The token takes in all adjoining letters, digits, signs and dots, so "12abc" is refused
        // as one bad number instead of being read as 12 with something after it.
        var token = Encoding.ASCII.GetString(_text, start, _pos - start);
        bool plain = token.AsSpan().IndexOfAny(".eEnNiIxX") < 0;
        // An integer too large for 64 bits fails TryParse and continues to the float branch:
        // 9223372036854775808 becomes a float. "-0" passes here and becomes the integer 0, while
        // "-0.0" stays a float.
        if (plain && IsJsonInteger(token) && long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            LuaNative.lua_pushinteger(L, n);
            return;
        }
        if (IsJsonNumber(token) && double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
        {
            LuaNative.lua_pushnumber(L, d);
            return;
        }
        if (cfg.DecodeInvalidNumbers && TryInvalidNumber(token, out d))
        {
            LuaNative.lua_pushnumber(L, d);
            return;
        }
        _pos = start;
        throw new JsonError($"Expected value but found invalid number at character {start + 1}");
    }

    private static bool IsNumberChar(byte c) =>
        c is (byte)'-' or (byte)'+' or (byte)'.' || (c >= '0' && c <= '9') || (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z');

    private static bool IsJsonInteger(string t)
    {
        int i = t.StartsWith('-') ? 1 : 0;
        if (i >= t.Length) return false;
        // A zero may stand alone but not lead other digits: "0" and "-0" pass, "01" does not.
        if (t[i] == '0' && t.Length > i + 1) return false;
        for (; i < t.Length; i++) if (!char.IsAsciiDigit(t[i])) return false;
        return true;
    }

    /// <summary>JSON's number grammar: -?(0|[1-9]d*)(.d+)?([eE][+-]?d+)?</summary>
    private static bool IsJsonNumber(string t)
    {
        int i = 0;
        if (i < t.Length && t[i] == '-') i++;
        if (i >= t.Length || !char.IsAsciiDigit(t[i])) return false;
        // After a leading zero no more digits are consumed, so "01" stops at index 1 and fails the
        // final length check.
        if (t[i] == '0') i++;
        else while (i < t.Length && char.IsAsciiDigit(t[i])) i++;
        if (i < t.Length && t[i] == '.')
        {
            i++;
            if (i >= t.Length || !char.IsAsciiDigit(t[i])) return false;
            while (i < t.Length && char.IsAsciiDigit(t[i])) i++;
        }
        if (i < t.Length && (t[i] == 'e' || t[i] == 'E'))
        {
            i++;
            if (i < t.Length && (t[i] == '+' || t[i] == '-')) i++;
            if (i >= t.Length || !char.IsAsciiDigit(t[i])) return false;
            while (i < t.Length && char.IsAsciiDigit(t[i])) i++;
        }
        // The grammar must account for the whole token; leftovers such as the second dot in
        // "1.2.3" make it invalid.
        return i == t.Length;
    }

    /// <summary>What C's strtod also accepts: nan, inf, infinity and hexadecimal integers.</summary>
    private static bool TryInvalidNumber(string t, out double d)
    {
        d = 0;
        string s = t.ToLowerInvariant();
        bool negative = s.StartsWith('-');
        string body = s.TrimStart('-', '+');
        // The sign was removed and the letters lowered, so "-Infinity" gives negative infinity and
        // "0x1F" gives 31. A plain decimal such as "+5" matches no branch and remains an error.
        if (body is "nan") d = double.NaN;
        else if (body is "inf" or "infinity") d = double.PositiveInfinity;
        else if (body.StartsWith("0x", StringComparison.Ordinal) && long.TryParse(body[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long hex)) d = hex;
        else return false;
        if (negative) d = -d;
        return true;
    }

    /// <summary>
    /// Expects _pos on the opening quote and leaves it just past the closing one. Errors report the
    /// opening quote, wherever in the string the problem lies.
    /// </summary>
    private List<byte> ReadString()
    {
        var bytes = new List<byte>();
        int start = _pos;
        _pos++;
        while (true)
        {
            if (_pos >= _text.Length) throw new JsonError($"Expected value but found unexpected end of string at character {start + 1}");
            byte c = _text[_pos++];
            if (c == '"') return bytes;
            if (c != '\\')
            {
                // Unescaped bytes go through unchecked, control characters included. Comparing
                // single bytes works for UTF-8, whose multi-byte sequences contain only values
                // from 0x80 up.
                bytes.Add(c);
                continue;
            }
            if (_pos >= _text.Length) throw new JsonError($"Expected value but found unexpected end of string at character {start + 1}");
            byte e = _text[_pos++];
            switch (e)
            {
                case (byte)'"' or (byte)'\\' or (byte)'/': bytes.Add(e); break;
                case (byte)'b': bytes.Add((byte)'\b'); break;
                case (byte)'f': bytes.Add((byte)'\f'); break;
                case (byte)'n': bytes.Add((byte)'\n'); break;
                case (byte)'r': bytes.Add((byte)'\r'); break;
                case (byte)'t': bytes.Add((byte)'\t'); break;
                case (byte)'u': Unicode(bytes, start); break;
                default: throw new JsonError($"Expected value but found invalid escape code at character {start + 1}");
            }
        }
    }

    private void Unicode(List<byte> bytes, int start)
    {
        int cp = Hex4(start);
        if (cp is >= 0xD800 and <= 0xDBFF)
        {
            if (_pos + 1 >= _text.Length || _text[_pos] != '\\' || _text[_pos + 1] != 'u') throw InvalidUnicode(start);
            _pos += 2;
            int low = Hex4(start);
            if (low is < 0xDC00 or > 0xDFFF) throw InvalidUnicode(start);
            // Each surrogate carries ten bits: D83D and DE00 give 0x10000 + 0xF400 + 0x200 =
            // 0x1F600.
            cp = 0x10000 + ((cp - 0xD800) << 10) + (low - 0xDC00);
        }
        else if (cp is >= 0xDC00 and <= 0xDFFF) throw InvalidUnicode(start);
        Span<byte> utf8 = stackalloc byte[4];
        // The Rune constructor throws on surrogate values, which is why lone halves were refused
        // above. Four bytes hold the longest UTF-8 form.
        int n = new Rune(cp).EncodeToUtf8(utf8);
        for (int i = 0; i < n; i++) bytes.Add(utf8[i]);
    }

    private int Hex4(int start)
    {
        // The cursor is on the first digit, after the "u", and advances only once all four are
        // valid. For "00e9" v runs 0, 0, 14, 233.
        if (_pos + 4 > _text.Length) throw InvalidUnicode(start);
        int v = 0;
        for (int i = 0; i < 4; i++)
        {
            int d = HexDigit(_text[_pos + i]);
            if (d < 0) throw InvalidUnicode(start);
            v = v * 16 + d;
        }
        _pos += 4;
        return v;
    }

    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    private static JsonError InvalidUnicode(int start) =>
        new($"Expected value but found invalid unicode escape code at character {start + 1}");

    private void PushString(List<byte> bytes)
    {
        // The span views the list's own storage, so nothing may be added to the list until the
        // push is done.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes);
        LuaStrings.Push(L, span);
    }

    private bool Literal(ReadOnlySpan<byte> word)
    {
        if (!_text.AsSpan(_pos).StartsWith(word)) return false;
        _pos += word.Length;
        return true;
    }

    /// <summary>
    /// Returns 0 at the end of the text, which equals none of the expected punctuation, so
    /// truncated input takes the same error paths as a wrong byte.
    /// </summary>
    private byte Peek() => _pos < _text.Length ? _text[_pos] : (byte)0;

    private void SkipSpace()
    {
        while (_pos < _text.Length && _text[_pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') _pos++;
    }

    private string Found()
    {
        // Separates the end of the text from a real zero byte, since Peek returns 0 for both.
        if (_pos >= _text.Length) return "T_END";
        return _text[_pos] switch
        {
            (byte)'{' => "T_OBJ_BEGIN",
            (byte)'}' => "T_OBJ_END",
            (byte)'[' => "T_ARR_BEGIN",
            (byte)']' => "T_ARR_END",
            (byte)':' => "T_COLON",
            (byte)',' => "T_COMMA",
            (byte)'"' => "T_STRING",
            _ => "invalid token",
        };
    }

    private JsonError Error(string expected, string found) =>
        new($"Expected {expected} but found {found} at character {_pos + 1}");
}
