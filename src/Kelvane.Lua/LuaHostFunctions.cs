/*
 * Entry points that Lua calls as C functions for loading scripts, handling host objects, reading
 * collections, printing and controlling coroutines. Lua passes only its state pointer, so
 * functions that need the host find it through LuaState.Active and must cope with there being
 * none. The return value tells Lua how many of the topmost stack entries are results, so arguments
 * below them need no cleanup. Each entry point catches managed exceptions, as one that escaped
 * into native code would end the process.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>
/// The package's own C functions. Like every host function they never raise a Lua error: each returns a status
/// and the Lua side raises, so no Lua error ever unwinds a managed frame.
/// </summary>
internal static unsafe class LuaHostFunctions
{
    /// <summary>(name, isPath) → chunk, name | nil, "not found" message | false, load error.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int HostLoad(IntPtr L)
    {
        try
        {
            var state = LuaState.Active;
            if (state is null || LuaNative.lua_type(L, 1) != LuaNative.TypeString)
            {
                LuaNative.lua_pushnil(L);
                LuaStrings.Push(L, "bad argument #1 to 'load' (string expected, got " + LuaStrings.TypeName(L, 1) + ")");
                return 2;
            }
            string name = LuaStrings.Read(L, 1);
            bool isPath = LuaNative.lua_toboolean(L, 2) != 0;
            LuaChunk? chunk;
            try
            {
                // Without a loader the chunk is null and the script is reported as not found. The
                // separate try lets a loader's exception carry the script name and return false
                // instead of nil.
                chunk = state.Loader?.Invoke(name);
            }
            catch (Exception ex)
            {
                LuaNative.lua_pushboolean(L, 0);
                LuaStrings.Push(L, $"the host loader failed on '{name}': {ex.Message}");
                return 2;
            }
            if (chunk is null)
            {
                LuaNative.lua_pushnil(L);
                LuaStrings.Push(L, isPath ? "cannot open " + name : $"no file '{name}' in the host loader");
                return 2;
            }
            // Lua receives the chunk name as a bare pointer without a length, so it has to be a C
            // string.
            byte[] chunkName = LuaStrings.CString(chunk.ChunkName);
            int status;
            // The arrays are pinned so that the garbage collector cannot move them during the
            // native call. An empty script gives a null pointer with length 0, which loads as an
            // empty chunk. Mode "t" accepts source text only, so precompiled chunks are refused;
            // the literal's hidden zero byte terminates it.
            fixed (byte* p = chunk.Bytes)
            fixed (byte* n = chunkName)
            fixed (byte* mode = "t"u8)
                status = LuaNative.luaL_loadbufferx(L, p, (nuint)chunk.Bytes.Length, n, mode);
            if (status != LuaNative.StatusOk)
            {
                LuaNative.lua_pushboolean(L, 0);
                // The failed load left its message on top and false was pushed above it; the
                // insert swaps them into the order false, message.
                LuaNative.lua_insert(L, -2);
                return 2;
            }
            // The compiled function is already on the stack, so pushing the name completes the
            // pair.
            LuaStrings.Push(L, name);
            return 2;
        }
        catch (Exception ex)
        {
            LuaNative.lua_pushboolean(L, 0);
            LuaStrings.Push(L, ex.Message);
            return 2;
        }
    }

    /// <summary>
    /// Finalizer for a host object's userdata: it passes the userdata at index 1 to the active
    /// state for release and does nothing when no state is active. It returns no results.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectGc(IntPtr L)
    {
        try
        {
            LuaState.Active?.ReleaseUserdata(L, 1);
        }
        catch (Exception)
        {
            // A finalizer has nowhere to report to; the slot stays taken until the state closes.
        }
        return 0;
    }

    /// <summary>
    /// Builds the text first and pushes it in a second step, so that exactly one result is returned
    /// whichever step fails: a fallback text if the lookup throws, nil if the push does.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectToString(IntPtr L)
    {
        string text;
        try
        {
            // An object that cannot be found, or a missing active state, gives the "released" text
            // instead of an error.
            text = LuaState.Active is { } state && state.TryGetObject(L, 1, out var obj)
                ? SafeToString(obj!)
                : "host object (released)";
        }
        catch (Exception)
        {
            text = "host object";
        }
        try
        {
            LuaStrings.Push(L, text);
        }
        catch (Exception)
        {
            LuaNative.lua_pushnil(L);
        }
        return 1;
    }

    /// <summary>
    /// Answers false when either operand is not a live host object or when Equals throws, so a
    /// comparison never fails a script.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectEquals(IntPtr L)
    {
        bool equal = false;
        try
        {
            // Identity is tested first, which avoids running the type's own Equals for the same
            // object. Otherwise the left operand's Equals decides, so two separately boxed structs
            // with equal fields can be equal.
            if (LuaState.Active is { } state && state.TryGetObject(L, 1, out var a) && state.TryGetObject(L, 2, out var b))
                equal = ReferenceEquals(a, b) || a!.Equals(b);
        }
        catch (Exception)
        {
            equal = false;
        }
        LuaNative.lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    /// <summary>The .NET type name of a host object, for error messages; always returns a string.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int TypeName(IntPtr L)
    {
        try
        {
            LuaStrings.Push(L, LuaMarshal.Describe(L, 1));
        }
        catch (Exception)
        {
            // Keeps the promised single result when the description fails; the caller then gets
            // nil instead of a name.
            LuaNative.lua_pushnil(L);
        }
        return 1;
    }

    /// <summary>(function, args...) → true, coroutine | false, message. Runs the coroutine's first part now.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int StartCoroutine(IntPtr L)
    {
        try
        {
            var state = LuaState.Active;
            if (state is null) return LuaMarshal.Fail(L, "StartCoroutine: no Lua host");
            if (LuaNative.lua_type(L, 1) != LuaNative.TypeFunction)
                return LuaMarshal.ArgError(L, 1, 1, "StartCoroutine", "function");
            // Everything above the function counts as an argument: with f, 10, 20 on the stack the
            // top is 3, so 2 are passed.
            var co = state.Coroutines.StartFromStack(L, 1, LuaNative.lua_gettop(L) - 1);
            // The success flag goes below the coroutine, since Lua returns the top two entries in
            // stack order.
            LuaNative.lua_pushboolean(L, 1);
            state.Push(L, co);
            return 2;
        }
        catch (Exception ex)
        {
            return LuaMarshal.HostError(L, ex, "StartCoroutine");
        }
    }

    /// <summary>
    /// (object, key) → true, value | false [, message]: reads an unbound host list by 0-based index or an unbound
    /// dictionary by string key, through the non-generic collection interfaces.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CollectionIndex(IntPtr L)
    {
        try
        {
            var state = LuaState.Active;
            if (state is null || !state.TryGetObject(L, 1, out var obj)) return NotACollection(L);
            switch (obj)
            {
                // The key type is part of the match, so a list indexed with a string is not an
                // index error; it moves on to the dictionary case and then to the default.
                case System.Collections.IList list when LuaMarshal.TryGetInt32(L, 2, false, out int i):
                    // With three items 0 to 2 are valid, and index 3 reports "index 3 is outside
                    // 0..2". For an empty list the range reads 0..-1.
                    if (i < 0 || i >= list.Count) return LuaMarshal.Fail(L, $"index {i} is outside 0..{list.Count - 1}");
                    LuaNative.lua_pushboolean(L, 1);
                    state.Push(L, list[i]);
                    return 2;
                case System.Collections.IDictionary dictionary when LuaNative.lua_type(L, 2) == LuaNative.TypeString:
                    string key = LuaStrings.Read(L, 2);
                    // The check comes first because the non-generic indexer of Dictionary returns
                    // null for a missing key, which would look like a stored null.
                    if (!dictionary.Contains(key)) return LuaMarshal.Fail(L, $"no key '{key}' in the dictionary");
                    LuaNative.lua_pushboolean(L, 1);
                    state.Push(L, dictionary[key]);
                    return 2;
                default:
                    return NotACollection(L);
            }
        }
        catch (Exception ex)
        {
            return LuaMarshal.HostError(L, ex, "index");
        }
    }

    /// <summary>(object) → true, count | false for an unbound host collection.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CollectionLength(IntPtr L)
    {
        try
        {
            // Only the non-generic ICollection is recognised; a type such as HashSet, which offers
            // just the generic interfaces, is answered with false.
            if (LuaState.Active is not { } state || !state.TryGetObject(L, 1, out var obj) || obj is not System.Collections.ICollection collection)
                return NotACollection(L);
            LuaNative.lua_pushboolean(L, 1);
            LuaNative.lua_pushinteger(L, collection.Count);
            return 2;
        }
        catch (Exception ex)
        {
            return LuaMarshal.HostError(L, ex, "length");
        }
    }

    /// <summary>
    /// Returns a bare false with no message, so the Lua side can tell "not a collection" from a
    /// failed lookup, which has one.
    /// </summary>
    private static int NotACollection(IntPtr L)
    {
        LuaNative.lua_pushboolean(L, 0);
        return 1;
    }

    /// <summary>(line) → nothing; the handler's own failures are swallowed so printing never fails a script.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Print(IntPtr L)
    {
        try
        {
            // No conversion happens here: anything but a string, even a number, prints as an empty
            // line, so the caller must pass finished text.
            string line = LuaNative.lua_type(L, 1) == LuaNative.TypeString ? LuaStrings.Read(L, 1) : "";
            var handler = LuaState.Active?.Print;
            // Without a handler, or without an active state, the line goes to standard output.
            if (handler is null) Console.Out.WriteLine(line);
            else handler(line);
        }
        catch (Exception)
        {
            // A broken log sink must not turn print into a script error.
        }
        return 0;
    }

    /// <summary>(class table) → true, the bound host type | false, message.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int TypeOf(IntPtr L)
    {
        try
        {
            var state = LuaState.Active;
            var type = state?.TypeOfClassTable(L, 1);
            // A missing state also leaves type null, so both cases are reported as a bad first
            // argument.
            if (state is null || type is null) return LuaMarshal.ArgError(L, 1, 1, "typeof", "bound class");
            LuaNative.lua_pushboolean(L, 1);
            state.Push(L, type);
            return 2;
        }
        catch (Exception ex)
        {
            return LuaMarshal.HostError(L, ex, "typeof");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int StopCoroutine(IntPtr L)
    {
        try
        {
            // The typed lookup fails for other host objects as well as for plain Lua values, so
            // Stop is reached only with a coroutine object.
            if (!LuaMarshal.TryGetObject(L, 1, false, out Coroutines.LuaCoroutine? co))
                return LuaMarshal.ArgError(L, 1, 1, "StopCoroutine", "LuaCoroutine");
            co!.Stop();
            return LuaMarshal.Ok(L);
        }
        catch (Exception ex)
        {
            return LuaMarshal.HostError(L, ex, "StopCoroutine");
        }
    }

    /// <summary>
    /// Falls back to the type name when ToString returns null or throws. GetType cannot be
    /// overridden, so the fallback runs none of the object's own code.
    /// </summary>
    private static string SafeToString(object obj)
    {
        try
        {
            return obj.ToString() ?? obj.GetType().Name;
        }
        catch (Exception)
        {
            return obj.GetType().Name;
        }
    }
}
