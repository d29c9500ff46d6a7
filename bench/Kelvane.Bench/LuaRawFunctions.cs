using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Lua;
using Kelvane.Lua.Native;

namespace Kelvane.Bench;

/// <summary>
/// The hand-written baseline for the generated glue: the same rules (integers only, no strings, range-checked, body
/// in try/catch), written directly against the native API with the least work the safe protocol allows.
/// </summary>
public static unsafe class LuaRawFunctions
{
    public static LuaTypeBinding Binding() =>
        new LuaTypeBinding(typeof(LuaRawFunctions), "LuaRawFunctions").StaticMethod("Add", &Add, 2, 1);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(IntPtr L)
    {
        try
        {
            int ok1, ok2;
            long a = LuaNative.lua_tointegerx(L, 1, &ok1);
            long b = LuaNative.lua_tointegerx(L, 2, &ok2);
            if (ok1 == 0 || ok2 == 0 || LuaNative.lua_type(L, 1) != LuaNative.TypeNumber || LuaNative.lua_type(L, 2) != LuaNative.TypeNumber
                || a is < int.MinValue or > int.MaxValue || b is < int.MinValue or > int.MaxValue)
                return LuaMarshal.Fail(L, "integers expected");
            LuaNative.lua_pushboolean(L, 1);
            LuaNative.lua_pushinteger(L, LuaBenchTarget.Add((int)a, (int)b));
            return 2;
        }
        catch (Exception ex)
        {
            return LuaMarshal.HostError(L, ex, "LuaRawFunctions.Add");
        }
    }

    /// <summary>The same function registered bare, without the error-raising Lua wrapper, for scale.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int BareAdd(IntPtr L)
    {
        long a = LuaNative.lua_tointegerx(L, 1, null);
        long b = LuaNative.lua_tointegerx(L, 2, null);
        LuaNative.lua_pushinteger(L, (int)a + (int)b);
        return 1;
    }
}
