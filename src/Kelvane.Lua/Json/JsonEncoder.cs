/*
 * Walks a Lua value recursively and appends its JSON text to one buffer. Encode fixes the stack
 * index and calls Value, which dispatches on the Lua type; Table then inspects metatables and keys
 * to choose between Array and Object, and both call Value for their members. Each step pops what
 * it pushed, because lua_next and the absolute indexes rely on an undisturbed stack. An exception
 * can leave entries on the stack and partial text in the buffer, so the caller must discard both.
 */
using System.Globalization;
using Kelvane.Lua.Native;

namespace Kelvane.Lua.Json;

/// <summary>Writes a Lua value as JSON the way lua-cjson does: arrays by positive integer keys, sparse-array and
/// nesting limits, NaN refused, integers as integers and floats with the configured number of significant digits.</summary>
internal sealed unsafe class JsonEncoder(IntPtr L, int cfgIndex, JsonConfig cfg)
{
    /// <summary>
    /// Filled by all the writing methods and never reset here, so an encoder is meant for one
    /// Encode call.
    /// </summary>
    private readonly JsonBuffer _out = new();

    public JsonBuffer Encode(int idx)
    {
        // A negative index would point at something else as soon as keys or elements are pushed,
        // so it is made absolute first.
        Value(LuaNative.lua_absindex(L, idx), 0);
        return _out;
    }

    private void Value(int idx, int depth)
    {
        switch (LuaNative.lua_type(L, idx))
        {
            case LuaNative.TypeNil: _out.Append("null"u8); break;
            case LuaNative.TypeBoolean: _out.Append(LuaNative.lua_toboolean(L, idx) != 0 ? "true"u8 : "false"u8); break;
            case LuaNative.TypeNumber: Number(idx); break;
            case LuaNative.TypeString: String(LuaStrings.Span(L, idx)); break;
            case LuaNative.TypeTable: Table(idx, depth + 1); break;
            // The null pointer is how the decoder represents JSON null, so decoded nulls are
            // written back as null. Other light userdata falls to the default case and is refused.
            case LuaNative.TypeLightUserdata when LuaNative.lua_touserdata(L, idx) == null: _out.Append("null"u8); break;
            default: throw new JsonError($"Cannot serialise {LuaStrings.TypeName(L, idx)}: type not supported");
        }
    }

    private void Number(int idx)
    {
        if (LuaNative.lua_isinteger(L, idx) != 0)
        {
            // Integers bypass the float formatter, so all 64 bits survive whatever precision is
            // configured.
            _out.Append(LuaNative.lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture));
            return;
        }
        double d = LuaNative.lua_tonumberx(L, idx, null);
        if (double.IsNaN(d) || double.IsInfinity(d))
        {
            if (!cfg.EncodeInvalidNumbers) throw new JsonError("Cannot serialise number: must not be NaN or Infinity");
            // These words are not JSON; the decoder reads them back only when its
            // DecodeInvalidNumbers setting is on.
            _out.Append(double.IsNaN(d) ? "nan" : d > 0 ? "inf" : "-inf");
            return;
        }
        _out.Append(FormatFloat(d, cfg.Precision));
    }

    /// <summary>C's "%.{precision}g".</summary>
    internal static string FormatFloat(double d, int precision) =>
        d.ToString("G" + precision.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture).Replace('E', 'e');

    private void Table(int idx, int depth)
    {
        // The outermost table has depth 1. A table that contains itself also ends here, as each
        // visit goes one level deeper.
        if (depth > cfg.EncodeMaxDepth) throw new JsonError($"Cannot serialise, excessive nesting ({depth})");
        if (!LuaNative.lua_checkstack(L, 4).Equals(1)) throw new JsonError("Cannot serialise, the Lua stack is exhausted");
        if (HasMetatable(idx, "empty_array_mt"u8))
        {
            _out.Append("[]"u8);
            return;
        }
        bool forceArray = HasMetatable(idx, "array_mt"u8);
        long length = ArrayLength(idx, forceArray);
        // A length of -1 always means an object. An empty table gives 0 and becomes [] if it
        // carries array_mt or EmptyTableAsObject is off, otherwise {}.
        if (length > 0 || (length == 0 && (forceArray || !cfg.EmptyTableAsObject))) Array(idx, length, depth);
        else Object(idx, depth);
    }

    private bool HasMetatable(int idx, ReadOnlySpan<byte> key)
    {
        // lua_getmetatable pushes nothing when it returns 0, so this exit has nothing to pop.
        // Otherwise two tables are compared by identity and both are removed.
        if (LuaNative.lua_getmetatable(L, idx) == 0) return false;
        JsonConfig.Get(L, cfgIndex, key);
        bool same = LuaNative.lua_rawequal(L, -1, -2) != 0;
        LuaNative.lua_settop(L, -3);
        return same;
    }

    /// <summary>The array length, or -1 when the table must be written as an object.</summary>
    private long ArrayLength(int idx, bool forceArray)
    {
        // The largest key becomes the length and the count shows how many slots are filled: keys
        // 1, 2 and 5 give max 5 and count 3.
        long max = 0, count = 0;
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, idx) != 0)
        {
            if (LuaNative.lua_type(L, -2) == LuaNative.TypeNumber && LuaMarshal.TryGetInt64(L, -2, false, out long k) && k >= 1)
            {
                if (k > max) max = k;
                count++;
                // Pops the value but keeps the key, which lua_next needs to find the following
                // entry.
                LuaNative.lua_settop(L, -2);
                continue;
            }
            // Leaving the loop early means popping key and value here, as lua_next only cleans up
            // when it reaches the end. One key that is not a positive integer is enough to rule
            // out an array.
            LuaNative.lua_settop(L, -3);
            if (forceArray) throw new JsonError("Cannot serialise table: array_mt table has non-integer keys");
            return -1;
        }
        // Both limits must be exceeded. With ratio 2 and safe size 10, keys 1 and 30 are too
        // sparse (30 > 4 and 30 > 10), but keys 1 and 8 are not. A ratio of 0 turns the test off.
        if (cfg.SparseRatio > 0 && max > count * cfg.SparseRatio && max > cfg.SparseSafe)
        {
            if (!cfg.SparseConvert) throw new JsonError("Cannot serialise table: excessively sparse array");
            return -1;
        }
        return max;
    }

    private void Array(int idx, long length, int depth)
    {
        _out.Append((byte)'[');
        for (long i = 1; i <= length; i++)
        {
            if (i > 1) _out.Append((byte)',');
            // The raw read skips __index. A hole yields nil, which Value writes as null, so keys 1
            // and 3 produce three elements.
            LuaNative.lua_rawgeti(L, idx, i);
            Value(LuaNative.lua_gettop(L), depth);
            LuaNative.lua_settop(L, -2);
        }
        _out.Append((byte)']');
    }

    private void Object(int idx, int depth)
    {
        _out.Append((byte)'{');
        bool first = true;
        LuaNative.lua_pushnil(L);
        // Traversal order is unspecified in Lua, so the order of members in the output must not be
        // relied on.
        while (LuaNative.lua_next(L, idx) != 0)
        {
            if (!first) _out.Append((byte)',');
            first = false;
            switch (LuaNative.lua_type(L, -2))
            {
                case LuaNative.TypeString:
                    String(LuaStrings.Span(L, -2));
                    break;
                case LuaNative.TypeNumber:
                    _out.Append((byte)'"');
                    // The number is formatted in C# because lua_tolstring would turn the key on
                    // the stack into a string and confuse the next lua_next call.
                    _out.Append(LuaNative.lua_isinteger(L, -2) != 0
                        ? LuaNative.lua_tointegerx(L, -2, null).ToString(CultureInfo.InvariantCulture)
                        : FormatFloat(LuaNative.lua_tonumberx(L, -2, null), cfg.Precision));
                    _out.Append((byte)'"');
                    break;
                default:
                    LuaNative.lua_settop(L, -3);
                    throw new JsonError("Cannot serialise table: table key must be a number or string");
            }
            _out.Append((byte)':');
            Value(LuaNative.lua_gettop(L), depth);
            LuaNative.lua_settop(L, -2);
        }
        _out.Append((byte)'}');
    }

    private void String(ReadOnlySpan<byte> s)
    {
        _out.Append((byte)'"');
        foreach (byte b in s)
        {
            switch (b)
            {
                case (byte)'"': _out.Append("\\\""u8); break;
                case (byte)'\\': _out.Append("\\\\"u8); break;
                case (byte)'/':
                    if (cfg.EscapeForwardSlash) _out.Append("\\/"u8);
                    else _out.Append(b);
                    break;
                case (byte)'\b': _out.Append("\\b"u8); break;
                case (byte)'\f': _out.Append("\\f"u8); break;
                case (byte)'\n': _out.Append("\\n"u8); break;
                case (byte)'\r': _out.Append("\\r"u8); break;
                case (byte)'\t': _out.Append("\\t"u8); break;
                case < 0x20 or 0x7f:
                    _out.Append("\\u00"u8);
                    _out.Append((byte)"0123456789abcdef"[b >> 4]);
                    _out.Append((byte)"0123456789abcdef"[b & 15]);
                    break;
                default: _out.Append(b); break;
            }
        }
        _out.Append((byte)'"');
    }
}
