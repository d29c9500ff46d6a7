/*
 * Copies text and bytes onto a Lua stack and back out, encoding .NET strings as UTF-8. Both Push
 * overloads pass an explicit length, so embedded zero bytes survive. Read, ReadBytes and Span
 * share lua_tolstring and map its null result to an empty value; only Span hands out Lua's own
 * memory.
 */
using System.Buffers;
using System.Text;
using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>UTF-8 both ways between .NET strings and Lua strings, without allocating for short strings.</summary>
internal static unsafe class LuaStrings
{
    private const int StackLimit = 512;

    public static void Push(IntPtr L, string s)
    {
        // The worst case is 3 * (length + 1) bytes, so 169 characters (510) use the stack and 170
        // (513) rent a buffer.
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= StackLimit)
        {
            byte* buffer = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, max));
            LuaNative.lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(s));
        try
        {
            // Rent may return a longer array, so only the n bytes written are pushed; Lua copies
            // them before the array goes back.
            int n = Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented) LuaNative.lua_pushlstring(L, p, (nuint)n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) LuaNative.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>Reads a value that is known to be a string (numbers would be converted in place).</summary>
    public static string Read(IntPtr L, int idx)
    {
        nuint len;
        byte* p = LuaNative.lua_tolstring(L, idx, &len);
        return p == null ? string.Empty : Encoding.UTF8.GetString(p, checked((int)len));
    }

    public static byte[] ReadBytes(IntPtr L, int idx)
    {
        nuint len;
        byte* p = LuaNative.lua_tolstring(L, idx, &len);
        return p == null ? [] : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    /// <summary>
    /// The span points into Lua's memory, so use it only while the string stays reachable in Lua,
    /// for instance on the stack.
    /// </summary>
    public static ReadOnlySpan<byte> Span(IntPtr L, int idx)
    {
        nuint len;
        byte* p = LuaNative.lua_tolstring(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>A NUL-terminated UTF-8 copy for the C functions that take names.</summary>
    public static byte[] CString(string s)
    {
        // The extra byte stays zero and ends the name.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>
    /// Splits numbers by subtype: 3 gives integer, 3.0 gives number.
    /// </summary>
    public static string TypeName(IntPtr L, int idx) => LuaNative.lua_type(L, idx) switch
    {
        LuaNative.TypeNone => "no value",
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "boolean",
        LuaNative.TypeLightUserdata => "userdata",
        LuaNative.TypeNumber => LuaNative.lua_isinteger(L, idx) != 0 ? "integer" : "number",
        LuaNative.TypeString => "string",
        LuaNative.TypeTable => "table",
        LuaNative.TypeFunction => "function",
        LuaNative.TypeUserdata => "userdata",
        _ => "thread",
    };
}
