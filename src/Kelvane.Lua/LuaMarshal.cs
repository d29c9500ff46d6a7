using System.ComponentModel;
using System.Globalization;
using System.Runtime.CompilerServices;
using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>
/// Conversions used by generated binding glue. Readers return false instead of raising; the glue turns a false into
/// <see cref="ArgError"/>, which returns <c>false, message</c> to the Lua wrapper. Integers never truncate: a float
/// is accepted for an integer parameter only when it is integral and in range.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LuaMarshal
{
    private const double TwoPow63 = 9223372036854775808.0;
    private const double TwoPow64 = 18446744073709551616.0;

    /// <summary>The last sequence element a reader refused on this thread, until the next error is reported.</summary>
    [ThreadStatic]
    private static BadElement? t_badElement;

    private sealed record BadElement(IntPtr Table, int Index, string Expected, string Got);

    /// <summary>The state running on this thread; throws when host code is called outside one.</summary>
    public static LuaState State => LuaState.Active ?? throw new InvalidOperationException("no Lua state is running");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Ok(IntPtr L)
    {
        LuaNative.lua_pushboolean(L, 1);
        return 1;
    }

    public static int Fail(IntPtr L, string message)
    {
        t_badElement = null;
        LuaNative.lua_settop(L, 0);
        LuaNative.lua_pushboolean(L, 0);
        LuaStrings.Push(L, message);
        return 2;
    }

    /// <summary>"bad argument #n (name) to 'member' (expected expected, got what)"; number 0 means self.</summary>
    public static int ArgError(IntPtr L, int idx, int shownNumber, string member, string expected, string? parameter = null)
    {
        string which = shownNumber == 0 ? "self" : "argument #" + shownNumber.ToString(CultureInfo.InvariantCulture);
        if (parameter is not null) which += " (" + parameter + ")";
        string hint = shownNumber == 0 ? "; call methods with ':'" : "";
        return Fail(L, $"bad {which} to '{member}' ({Mismatch(L, idx, expected)}{hint})");
    }

    /// <summary>"expected expected, got what", or for a sequence whose element was refused, that element's index.</summary>
    private static string Mismatch(IntPtr L, int idx, string expected)
    {
        if (t_badElement is { } bad && LuaNative.lua_type(L, idx) == LuaNative.TypeTable && (IntPtr)LuaNative.lua_topointer(L, idx) == bad.Table)
            return $"{bad.Expected} expected at index {bad.Index.ToString(CultureInfo.InvariantCulture)}, got {bad.Got}";
        return $"{expected} expected, got {Describe(L, idx)}";
    }

    /// <summary>"bad value for 'member' (expected expected, got what)": an assignment of the wrong type.</summary>
    public static int ValueError(IntPtr L, int idx, string member, string expected) =>
        Fail(L, $"bad value for '{member}' ({Mismatch(L, idx, expected)})");

    /// <summary>Gives an optional parameter its default (a reader stand-in, so it fits in a condition).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Default<T>(out T value, T defaultValue)
    {
        value = defaultValue;
        return true;
    }

    /// <summary>The arguments from <paramref name="from"/> to the top, for a <c>params</c> array.</summary>
    public static bool TryGetParams<T>(IntPtr L, int from, bool strict, delegate*<IntPtr, int, bool, out T, bool> reader, out T[] value, out int failedAt)
    {
        int top = LuaNative.lua_gettop(L);
        value = new T[Math.Max(0, top - from + 1)];
        for (int i = 0; i < value.Length; i++)
        {
            if (!reader(L, from + i, strict, out value[i]))
            {
                failedAt = from + i;
                return false;
            }
        }
        failedAt = 0;
        return true;
    }

    public static int OverloadError(IntPtr L, int first, string member)
    {
        int top = LuaNative.lua_gettop(L);
        var kinds = new List<string>();
        for (int i = first; i <= top; i++) kinds.Add(Describe(L, i));
        return Fail(L, $"no overload of '{member}' takes ({string.Join(", ", kinds)})");
    }

    /// <summary>A C# exception thrown by a bound member, reported to Lua as the member's error.</summary>
    public static int HostError(IntPtr L, Exception ex, string member)
    {
        string message = ex is LuaException lua ? $"{member}: {lua.Error}" : $"{member}: {ex.GetType().Name}: {ex.Message}";
        LuaState.Active?.NoteHostException(ex, message);
        return Fail(L, message);
    }

    /// <summary>What a value is, for messages: "nil", "integer 3", "number 2.5", "string", or the host type.</summary>
    public static string Describe(IntPtr L, int idx)
    {
        switch (LuaNative.lua_type(L, idx))
        {
            case LuaNative.TypeNumber:
                return LuaNative.lua_isinteger(L, idx) != 0
                    ? "integer " + LuaNative.lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture)
                    : "number " + LuaNative.lua_tonumberx(L, idx, null).ToString("R", CultureInfo.InvariantCulture);
            case LuaNative.TypeUserdata:
                if (LuaState.Active is { } state && state.TryGetObject(L, idx, out var obj)) return obj!.GetType().Name;
                return "userdata";
            default:
                return LuaStrings.TypeName(L, idx);
        }
    }

    public static bool IsNoneOrNil(IntPtr L, int idx) => LuaNative.lua_type(L, idx) <= LuaNative.TypeNil;

    /// <summary>Lua integers, and in loose mode integral floats in range. Strings are never numbers here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGetInt64(IntPtr L, int idx, bool strict, out long value)
    {
        int isInt;
        value = LuaNative.lua_tointegerx(L, idx, &isInt);
        if (isInt != 0 && LuaNative.lua_type(L, idx) == LuaNative.TypeNumber)
            return strict ? LuaNative.lua_isinteger(L, idx) != 0 : true;
        value = 0;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGetInt32(IntPtr L, int idx, bool strict, out int value)
    {
        bool ok = TryGetInt64(L, idx, strict, out long v) && v is >= int.MinValue and <= int.MaxValue;
        value = ok ? (int)v : 0;
        return ok;
    }

    public static bool TryGetInt16(IntPtr L, int idx, bool strict, out short value)
    {
        bool ok = TryGetInt64(L, idx, strict, out long v) && v is >= short.MinValue and <= short.MaxValue;
        value = ok ? (short)v : (short)0;
        return ok;
    }

    public static bool TryGetSByte(IntPtr L, int idx, bool strict, out sbyte value)
    {
        bool ok = TryGetInt64(L, idx, strict, out long v) && v is >= sbyte.MinValue and <= sbyte.MaxValue;
        value = ok ? (sbyte)v : (sbyte)0;
        return ok;
    }

    public static bool TryGetByte(IntPtr L, int idx, bool strict, out byte value)
    {
        bool ok = TryGetInt64(L, idx, strict, out long v) && v is >= 0 and <= byte.MaxValue;
        value = ok ? (byte)v : (byte)0;
        return ok;
    }

    public static bool TryGetUInt16(IntPtr L, int idx, bool strict, out ushort value)
    {
        bool ok = TryGetInt64(L, idx, strict, out long v) && v is >= 0 and <= ushort.MaxValue;
        value = ok ? (ushort)v : (ushort)0;
        return ok;
    }

    public static bool TryGetUInt32(IntPtr L, int idx, bool strict, out uint value)
    {
        bool ok = TryGetInt64(L, idx, strict, out long v) && v is >= 0 and <= uint.MaxValue;
        value = ok ? (uint)v : 0u;
        return ok;
    }

    /// <summary>Non-negative integers; in loose mode also integral floats below 2^64.</summary>
    public static bool TryGetUInt64(IntPtr L, int idx, bool strict, out ulong value)
    {
        value = 0;
        if (LuaNative.lua_type(L, idx) != LuaNative.TypeNumber) return false;
        if (LuaNative.lua_isinteger(L, idx) != 0)
        {
            long v = LuaNative.lua_tointegerx(L, idx, null);
            if (v < 0) return false;
            value = (ulong)v;
            return true;
        }
        if (strict) return false;
        double d = LuaNative.lua_tonumberx(L, idx, null);
        if (d < 0 || d >= TwoPow64 || Math.Floor(d) != d) return false;
        value = (ulong)d;
        return true;
    }

    public static bool TryGetChar(IntPtr L, int idx, bool strict, out char value)
    {
        value = '\0';
        if (LuaNative.lua_type(L, idx) == LuaNative.TypeString)
        {
            string s = LuaStrings.Read(L, idx);
            if (s.Length != 1) return false;
            value = s[0];
            return true;
        }
        bool ok = TryGetInt64(L, idx, strict, out long v) && v is >= 0 and <= char.MaxValue;
        if (ok) value = (char)v;
        return ok;
    }

    /// <summary>Any number; in strict mode floats only (so an overload taking an integer wins for integers).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGetDouble(IntPtr L, int idx, bool strict, out double value)
    {
        value = 0;
        if (LuaNative.lua_type(L, idx) != LuaNative.TypeNumber) return false;
        if (strict && LuaNative.lua_isinteger(L, idx) != 0) return false;
        value = LuaNative.lua_tonumberx(L, idx, null);
        return true;
    }

    public static bool TryGetSingle(IntPtr L, int idx, bool strict, out float value)
    {
        bool ok = TryGetDouble(L, idx, strict, out double d);
        value = (float)d;
        return ok;
    }

    public static bool TryGetDecimal(IntPtr L, int idx, bool strict, out decimal value)
    {
        value = 0;
        if (LuaNative.lua_type(L, idx) != LuaNative.TypeNumber) return false;
        if (LuaNative.lua_isinteger(L, idx) != 0)
        {
            value = LuaNative.lua_tointegerx(L, idx, null);
            return true;
        }
        if (strict) return false;
        double d = LuaNative.lua_tonumberx(L, idx, null);
        if (double.IsNaN(d) || double.IsInfinity(d) || Math.Abs(d) > (double)decimal.MaxValue) return false;
        value = (decimal)d;
        return true;
    }

    public static bool TryGetBoolean(IntPtr L, int idx, bool strict, out bool value)
    {
        value = LuaNative.lua_toboolean(L, idx) != 0;
        return LuaNative.lua_type(L, idx) == LuaNative.TypeBoolean;
    }

    /// <summary>Strings only; nil gives null when <paramref name="allowNil"/>.</summary>
    public static bool TryGetString(IntPtr L, int idx, bool allowNil, out string? value)
    {
        value = null;
        int type = LuaNative.lua_type(L, idx);
        if (type == LuaNative.TypeString)
        {
            value = LuaStrings.Read(L, idx);
            return true;
        }
        return allowNil && type <= LuaNative.TypeNil;
    }

    /// <summary>A Lua string's raw bytes (no decoding); nil gives null when <paramref name="allowNil"/>.</summary>
    public static bool TryGetBytes(IntPtr L, int idx, bool allowNil, out byte[]? value)
    {
        value = null;
        int type = LuaNative.lua_type(L, idx);
        if (type == LuaNative.TypeString)
        {
            value = LuaStrings.ReadBytes(L, idx);
            return true;
        }
        if (type == LuaNative.TypeUserdata && LuaState.Active is { } state && state.TryGetObject(L, idx, out var o) && o is byte[] b)
        {
            value = b;
            return true;
        }
        return allowNil && type <= LuaNative.TypeNil;
    }

    /// <summary>A host object of type <typeparamref name="T"/>; nil gives default when <paramref name="allowNil"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGetObject<T>(IntPtr L, int idx, bool allowNil, out T? value)
    {
        var state = LuaState.Active;
        if (state is not null && state.TryGetObject(L, idx, out var obj) && obj is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return allowNil && LuaNative.lua_type(L, idx) <= LuaNative.TypeNil;
    }

    /// <summary>Any Lua value as an object (integers as long, floats as double, tables and functions as references).</summary>
    public static bool TryGetAny(IntPtr L, int idx, bool allowNil, out object? value)
    {
        value = State.ToObject(L, idx);
        return value is not null || allowNil;
    }

    public static bool TryGetFunction(IntPtr L, int idx, bool allowNil, out LuaFunction? value)
    {
        value = null;
        int type = LuaNative.lua_type(L, idx);
        if (type == LuaNative.TypeFunction)
        {
            value = (LuaFunction)State.ToObject(L, idx)!;
            return true;
        }
        return allowNil && type <= LuaNative.TypeNil;
    }

    public static bool TryGetTable(IntPtr L, int idx, bool allowNil, out LuaTable? value)
    {
        value = null;
        int type = LuaNative.lua_type(L, idx);
        if (type == LuaNative.TypeTable)
        {
            value = (LuaTable)State.ToObject(L, idx)!;
            return true;
        }
        return allowNil && type <= LuaNative.TypeNil;
    }

    /// <summary>An enum by member name (exact case); numeric text is not a name.</summary>
    public static bool TryGetEnumName<TEnum>(IntPtr L, int idx, out TEnum value) where TEnum : struct, Enum
    {
        value = default;
        if (LuaNative.lua_type(L, idx) != LuaNative.TypeString) return false;
        string s = LuaStrings.Read(L, idx);
        if (s.Length == 0 || char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+') return false;
        return Enum.TryParse(s, false, out value);
    }

    /// <summary>A host array object, or a Lua sequence (1..n) converted element by element into a new array.</summary>
    public static bool TryGetArray<T>(IntPtr L, int idx, bool allowNil, delegate*<IntPtr, int, out T, bool> element,
        string elementExpected, out T[]? value)
    {
        value = null;
        int type = LuaNative.lua_type(L, idx);
        if (type <= LuaNative.TypeNil) return allowNil;
        if (type == LuaNative.TypeUserdata) return TryGetObject(L, idx, false, out value);
        return type == LuaNative.TypeTable && TryReadSequence(L, idx, element, elementExpected, out value);
    }

    /// <summary>
    /// A Lua sequence (1..n) converted element by element into a new list; anything else is refused, so the glue
    /// tries host list objects first.
    /// </summary>
    public static bool TryGetList<T>(IntPtr L, int idx, delegate*<IntPtr, int, out T, bool> element, string elementExpected,
        out List<T>? value)
    {
        value = null;
        if (LuaNative.lua_type(L, idx) != LuaNative.TypeTable || !TryReadSequence(L, idx, element, elementExpected, out T[]? items))
            return false;
        value = new List<T>(items!);
        return true;
    }

    /// <summary>
    /// Reads t[1..#t]. An element the reader refuses (a non-integral number for an integer element, say) fails the
    /// whole value and is remembered, so that the argument error names its index.
    /// </summary>
    private static bool TryReadSequence<T>(IntPtr L, int idx, delegate*<IntPtr, int, out T, bool> element, string elementExpected,
        out T[]? value)
    {
        value = null;
        int abs = LuaNative.lua_absindex(L, idx);
        long length = (long)LuaNative.lua_rawlen(L, abs);
        if (length > Array.MaxLength) return false;
        var items = new T[length];
        for (int i = 0; i < items.Length; i++)
        {
            LuaNative.lua_rawgeti(L, abs, i + 1);
            bool ok = element(L, -1, out items[i]);
            if (!ok) t_badElement = new BadElement((IntPtr)LuaNative.lua_topointer(L, abs), i + 1, elementExpected, Describe(L, -1));
            LuaNative.lua_settop(L, -2);
            if (!ok) return false;
        }
        value = items;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(IntPtr L, bool value) => LuaNative.lua_pushboolean(L, value ? 1 : 0);

    /// <summary>Values above <see cref="long.MaxValue"/> become floats rather than wrapping negative.</summary>
    public static void PushUInt64(IntPtr L, ulong value)
    {
        if (value <= long.MaxValue) LuaNative.lua_pushinteger(L, (long)value);
        else LuaNative.lua_pushnumber(L, value);
    }

    public static void PushDecimal(IntPtr L, decimal value) => LuaNative.lua_pushnumber(L, (double)value);

    public static void PushChar(IntPtr L, char value) => LuaStrings.Push(L, value.ToString());

    public static void PushString(IntPtr L, string? value)
    {
        if (value is null) LuaNative.lua_pushnil(L);
        else LuaStrings.Push(L, value);
    }

    public static void PushBytes(IntPtr L, byte[]? value)
    {
        if (value is null) LuaNative.lua_pushnil(L);
        else LuaStrings.Push(L, value);
    }

    /// <summary>Any host value: primitives as Lua values, other objects as userdata (one per object).</summary>
    public static void PushObject(IntPtr L, object? value) => State.Push(L, value);

    public static void PushNil(IntPtr L) => LuaNative.lua_pushnil(L);

    /// <summary>Stores a changed struct back into the userdata it came from.</summary>
    public static void ReplaceObject(IntPtr L, int idx, object value) => State.ReplaceObject(L, idx, value);

    /// <summary>Keeps an event subscription made from Lua; the returned handle removes it.</summary>
    public static long AddEventHandler(Delegate handler) => State.AddEventHandler(handler);

    public static Delegate? TakeEventHandler(long handle) => State.TakeEventHandler(handle);

    /// <summary>Starts a call into Lua from a delegate made of a Lua function: pushes the function on the main thread.</summary>
    public static LuaCallFrame BeginCall(LuaFunction function) => new(function);

    public static LuaException ReturnError(IntPtr L, int idx, string callback, string expected) =>
        new($"{callback}: the Lua function returned {Describe(L, idx)}, {expected} expected");
}
