/*
 * Declares the C API calls, constants and small stack helpers through which managed code drives
 * Lua. Calls work on a stack per Lua thread: positive indexes count from the bottom, negative ones
 * from the top, and pseudo-indexes reach the registry and upvalues. A push needs a free slot,
 * which lua_checkstack can secure. Calls that can raise a Lua error, such as lua_gettable, need a
 * protected call around them, because the error unwinds by a long jump that must not cross managed
 * frames. The last few methods rebuild in C# what the Lua headers define as macros.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvane.Lua.Native;

/// <summary>
/// Direct entry points of the native Lua 5.4 library shipped with KeraLua, used on raw <c>lua_State*</c> pointers.
/// Binding glue calls these instead of a managed wrapper so that nothing is allocated or registered per Lua thread.
/// Functions marked with <see cref="SuppressGCTransitionAttribute"/> never allocate Lua memory, so they can never
/// run a finalizer that calls back into managed code.
/// </summary>
public static unsafe partial class LuaNative
{
    private const string Lib = "lua54";

    /// <summary>
    /// A pseudo-index below the range of real stack slots: -1001000. Upvalue indexes continue
    /// downward from it.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    /// <summary>
    /// Integer keys in the registry, where Lua keeps the main thread and the globals table.
    /// </summary>
    public const int RidxMainThread = 1;
    public const int RidxGlobals = 2;
    public const int MultRet = -1;
    /// <summary>
    /// luaL_ref returns RefNil for a nil value; NoRef matches no reference it hands out.
    /// </summary>
    public const int RefNil = -1;
    public const int NoRef = -2;

    public const int StatusOk = 0;
    public const int StatusYield = 1;
    public const int StatusErrRun = 2;
    public const int StatusErrSyntax = 3;
    public const int StatusErrMem = 4;
    public const int StatusErrErr = 5;

    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    public const int GcStop = 0;
    public const int GcRestart = 1;
    public const int GcCollect = 2;
    /// <summary>
    /// GcCount gives whole kilobytes and GcCountB the remaining bytes, so total use is GcCount *
    /// 1024 + GcCountB.
    /// </summary>
    public const int GcCount = 3;
    public const int GcCountB = 4;
    public const int GcStep = 5;
    public const int GcIsRunning = 9;

    public const int MaskCount = 1 << 3;

    /// <summary>
    /// Returns zero when memory runs out; otherwise the state must be released with lua_close.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr luaL_newstate();

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_close(IntPtr L);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_openlibs(IntPtr L);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_gettop(IntPtr L);

    /// <summary>
    /// Not marked SuppressGCTransition: shrinking the stack can close to-be-closed variables, which
    /// runs Lua code.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settop(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_pushvalue(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_rotate(IntPtr L, int idx, int n);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_copy(IntPtr L, int fromIdx, int toIdx);

    /// <summary>
    /// With three values on the stack, -1 becomes 3; pseudo-indexes come back unchanged.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_absindex(IntPtr L, int idx);

    /// <summary>
    /// Returns 0 when the stack cannot grow by n slots.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr L, int n);

    /// <summary>
    /// Pops n values from one thread and pushes them on another; both must belong to the same Lua
    /// state.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_type(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_isinteger(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Accepts numbers and numeric strings with an exact integer value: 3.0 gives 3, while 3.5
    /// gives 0 and sets isnum to 0. A null isnum skips that report.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial long lua_tointegerx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Only nil, false and an empty slot give 0; the number 0 and an empty string count as true.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_toboolean(IntPtr L, int idx);

    /// <summary>Converts numbers in place (allocates); call only on values known to be strings.</summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial nuint lua_rawlen(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void* lua_touserdata(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial IntPtr lua_tothread(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void* lua_topointer(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_rawequal(IntPtr L, int idx1, int idx2);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_pushnil(IntPtr L);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_pushnumber(IntPtr L, double n);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_pushinteger(IntPtr L, long n);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_pushboolean(IntPtr L, int b);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_pushlightuserdata(IntPtr L, void* p);

    /// <summary>
    /// Copies len bytes into Lua, so the source need not outlive the call.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);

    /// <summary>
    /// Pops n values and stores them as upvalues of the new function.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pushthread(IntPtr L);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getglobal(IntPtr L, byte* name);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setglobal(IntPtr L, byte* name);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getfield(IntPtr L, int idx, byte* k);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setfield(IntPtr L, int idx, byte* k);

    /// <summary>
    /// Replaces the key on top with the value found, without metamethods.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_rawget(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gettable(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settable(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_rawgeti(IntPtr L, int idx, long n);

    /// <summary>
    /// Pops both key and value; lua_rawseti pops just the value.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr L, int idx, long n);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(IntPtr L, int narr, int nrec);

    /// <summary>
    /// Lua owns the block and frees it on collection, so the pointer is good only while the
    /// userdata is reachable.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_getmetatable(IntPtr L, int idx);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setmetatable(IntPtr L, int idx);

    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 with nothing pushed after the
    /// last pair.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(IntPtr L, int idx);

    /// <summary>
    /// Pops the function and its nargs arguments. Success leaves nresults values, or all with
    /// MultRet; failure leaves one error value. msgh is 0 or the stack index of a message handler.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    /// <summary>
    /// Pushes the compiled chunk without running it, or an error message when the status is not
    /// StatusOk.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>
    /// Starts or continues a coroutine; nres receives how many yielded or returned values lie on
    /// top of its stack.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_resume(IntPtr L, IntPtr from, int narg, int* nres);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_status(IntPtr L);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial int lua_isyieldable(IntPtr L);

    /// <summary>Only ever called from a count hook, where Lua 5.4 returns instead of unwinding.</summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_yieldk(IntPtr L, int nresults, IntPtr ctx, IntPtr k);

    /// <summary>
    /// Pushes the new thread on L's stack; it is subject to collection, so it must stay referenced
    /// while in use.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newthread(IntPtr L);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_closethread(IntPtr L, IntPtr from);

    /// <summary>
    /// A null f or a zero mask removes the hook.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])] [SuppressGCTransition]
    public static partial void lua_sethook(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> f, int mask, int count);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gc(IntPtr L, int what, int arg);

    /// <summary>
    /// Pops the top value and stores it in table t under the returned integer key, keeping it alive
    /// until luaL_unref.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(IntPtr L, int t);

    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(IntPtr L, int t, int r);

    /// <summary>
    /// Pushes the text on L while walking the stack of L1, which may be another thread.
    /// </summary>
    [LibraryImport(Lib)] [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    /// <summary>
    /// A negative index sets the top relative to itself: popping 2 becomes settop(-3).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>
    /// Upvalue 1 is -1001001.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_upvalueindex(int i) => RegistryIndex - i;

    /// <summary>
    /// Moves the top value to idx and shifts the values from there up by one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_remove(IntPtr L, int idx)
    {
        // From a, b, c with idx 1, the rotation gives b, c, a; dropping the top then leaves b, c.
        lua_rotate(L, idx, -1);
        lua_settop(L, -2);
    }

    /// <summary>
    /// A zero continuation means the called function cannot yield across this call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int msgh) =>
        lua_pcallk(L, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);
}
