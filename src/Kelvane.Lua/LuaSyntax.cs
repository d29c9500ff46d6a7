using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>Checks Lua source text with Lua's own parser, without running any of it.</summary>
public static unsafe class LuaSyntax
{
    /// <summary>
    /// Null when <paramref name="code"/> compiles as a text chunk; otherwise Lua's message, which starts with the
    /// chunk's name and the line ("Comm/Main.lua:12: 'end' expected near &lt;eof&gt;" for the name "=Comm/Main.lua").
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> code, string chunkName)
    {
        // A bare state: parsing needs no libraries, and nothing of the chunk ever runs.
        var l = LuaNative.luaL_newstate();
        if (l == IntPtr.Zero) throw new OutOfMemoryException("a Lua state could not be created");
        try
        {
            var name = LuaStrings.CString(chunkName);
            int status;
            fixed (byte* p = code)
            fixed (byte* n = name)
            fixed (byte* mode = "t"u8)
                status = LuaNative.luaL_loadbufferx(l, p, (nuint)code.Length, n, mode);
            return status == LuaNative.StatusOk ? null : LuaStrings.Read(l, -1);
        }
        finally
        {
            LuaNative.lua_close(l);
        }
    }
}
