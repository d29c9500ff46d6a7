/*
 * Reads the module's settings from a Lua table into a fresh object. Read starts from the field
 * initialisers and passes each one as the fallback to Bool or Int, which fetch the entry through
 * Get and pop it again, leaving the Lua stack as it was.
 */
using Kelvane.Lua.Native;

namespace Kelvane.Lua.Json;

/// <summary>The settings of one cjson module instance, read from its Lua config table at each call.</summary>
internal sealed unsafe class JsonConfig
{
    public bool SparseConvert;
    public long SparseRatio = 2;
    public long SparseSafe = 10;
    public long EncodeMaxDepth = 1000;
    public long DecodeMaxDepth = 1000;
    public bool EncodeInvalidNumbers;
    public bool DecodeInvalidNumbers = true;
    public int Precision = 14;
    public bool EmptyTableAsObject = true;
    public bool DecodeArrayWithArrayMt;
    public bool EscapeForwardSlash = true;

    public static JsonConfig Read(IntPtr L, int cfg)
    {
        var c = new JsonConfig();
        // Without a config table the defaults apply unchanged.
        if (LuaNative.lua_type(L, cfg) != LuaNative.TypeTable) return c;
        c.SparseConvert = Bool(L, cfg, "sparse_convert"u8, c.SparseConvert);
        c.SparseRatio = Int(L, cfg, "sparse_ratio"u8, c.SparseRatio);
        c.SparseSafe = Int(L, cfg, "sparse_safe"u8, c.SparseSafe);
        c.EncodeMaxDepth = Int(L, cfg, "encode_max_depth"u8, c.EncodeMaxDepth);
        c.DecodeMaxDepth = Int(L, cfg, "decode_max_depth"u8, c.DecodeMaxDepth);
        c.EncodeInvalidNumbers = Bool(L, cfg, "encode_invalid_numbers"u8, c.EncodeInvalidNumbers);
        c.DecodeInvalidNumbers = Bool(L, cfg, "decode_invalid_numbers"u8, c.DecodeInvalidNumbers);
        c.Precision = (int)Int(L, cfg, "encode_number_precision"u8, c.Precision);
        c.EmptyTableAsObject = Bool(L, cfg, "encode_empty_table_as_object"u8, c.EmptyTableAsObject);
        c.DecodeArrayWithArrayMt = Bool(L, cfg, "decode_array_with_array_mt"u8, c.DecodeArrayWithArrayMt);
        c.EscapeForwardSlash = Bool(L, cfg, "encode_escape_forward_slash"u8, c.EscapeForwardSlash);
        return c;
    }

    /// <summary>Pushes cfg[key] (raw).</summary>
    public static int Get(IntPtr L, int cfg, ReadOnlySpan<byte> key)
    {
        // The push moves the stack top, so cfg must not be an index relative to it. The raw get
        // then replaces the key with the value, which the caller has to pop.
        LuaStrings.Push(L, key);
        return LuaNative.lua_rawget(L, cfg);
    }

    private static bool Bool(IntPtr L, int cfg, ReadOnlySpan<byte> key, bool fallback)
    {
        // Only a real boolean counts: a stored false overrides a true default, while nil, 0 or
        // "true" keep the fallback.
        bool value = Get(L, cfg, key) == LuaNative.TypeBoolean ? LuaNative.lua_toboolean(L, -1) != 0 : fallback;
        // Setting the top to -2 drops one slot, the value that Get pushed.
        LuaNative.lua_settop(L, -2);
        return value;
    }

    private static long Int(IntPtr L, int cfg, ReadOnlySpan<byte> key, long fallback)
    {
        Get(L, cfg, key);
        // A missing entry or one that does not convert keeps the fallback, so a bad setting raises
        // no error here.
        long value = LuaMarshal.TryGetInt64(L, -1, false, out long v) ? v : fallback;
        LuaNative.lua_settop(L, -2);
        return value;
    }
}
