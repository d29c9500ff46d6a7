/*
 * Bridges Lua calls to the JSON encoder and decoder. Each entry point checks its arguments, reads
 * the settings from the config at index 1 and runs a fresh encoder or decoder. Exceptions are
 * turned into nil and a message by Fail, because none may leave an unmanaged entry point.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Lua.Native;

namespace Kelvane.Lua.Json;

/// <summary>The C functions behind "cjson": (config, value) → text | nil, message and (config, text) → value | nil, message.</summary>
internal static class LuaJsonFunctions
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Encode(IntPtr L)
    {
        try
        {
            if (LuaNative.lua_gettop(L) < 2) return Fail(L, "bad argument #1 to 'encode' (expected 1 argument)");
            var cfg = JsonConfig.Read(L, 1);
            var buffer = new JsonEncoder(L, 1, cfg).Encode(2);
            // The text is already in the managed buffer, so the arguments can be dropped before it
            // is pushed.
            LuaNative.lua_settop(L, 0);
            LuaStrings.Push(L, buffer.Span);
            return 1;
        }
        catch (Exception ex)
        {
            return Fail(L, ex.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Decode(IntPtr L)
    {
        try
        {
            if (LuaNative.lua_type(L, 2) != LuaNative.TypeString)
                return Fail(L, $"bad argument #1 to 'decode' (string expected, got {LuaStrings.TypeName(L, 2)})");
            var cfg = JsonConfig.Read(L, 1);
            // Drops extra arguments, so the decoded value lands at index 3.
            LuaNative.lua_settop(L, 2);
            new JsonDecoder(L, 1, cfg, LuaStrings.Span(L, 2)).Decode();
            return 1;
        }
        catch (Exception ex)
        {
            return Fail(L, ex.Message);
        }
    }

    private static int Fail(IntPtr L, string message)
    {
        // Also clears whatever a failed encode or decode left behind.
        LuaNative.lua_settop(L, 0);
        LuaNative.lua_pushnil(L);
        LuaStrings.Push(L, message);
        return 2;
    }
}
