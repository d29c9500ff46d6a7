using System.Runtime.InteropServices;
using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>
/// Host objects in Lua: each is a small userdata holding a slot of the handle table and a per-process cookie (so
/// foreign userdata is never mistaken for ours). A reference-type object has one userdata while Lua holds it; its
/// finalizer frees the slot. Value types are copied into a new userdata each time they are pushed.
/// </summary>
public sealed unsafe partial class LuaState
{
    private static readonly ulong s_cookie = (ulong)Random.Shared.NextInt64() | 1UL;

    private readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> _boundMetatables = [];
    private readonly Dictionary<Type, int> _metatableOf = [];
    private object?[] _slots = new object?[64];
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int _nextSlot = 1;
    private int _cacheRef;
    private int _opaqueMetatableRef;

    [StructLayout(LayoutKind.Sequential)]
    private struct ObjectBox
    {
        public int Slot;
        public int Reserved;
        public ulong Cookie;
    }

    /// <summary>Host objects currently referenced from Lua.</summary>
    public int LiveObjectCount => _nextSlot - 1 - _freeCount;

    /// <summary>Pushes a host value: numbers, booleans, strings and byte arrays as Lua values, anything else as userdata.</summary>
    internal void Push(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: LuaNative.lua_pushnil(L); break;
            case bool b: LuaNative.lua_pushboolean(L, b ? 1 : 0); break;
            case int i: LuaNative.lua_pushinteger(L, i); break;
            case long l: LuaNative.lua_pushinteger(L, l); break;
            case double d: LuaNative.lua_pushnumber(L, d); break;
            case float f: LuaNative.lua_pushnumber(L, f); break;
            case string s: LuaStrings.Push(L, s); break;
            case byte[] bytes: LuaStrings.Push(L, bytes); break;
            case short or byte or sbyte or ushort or uint: LuaNative.lua_pushinteger(L, Convert.ToInt64(value)); break;
            case ulong u: LuaMarshal.PushUInt64(L, u); break;
            case decimal m: LuaNative.lua_pushnumber(L, (double)m); break;
            case char c: LuaStrings.Push(L, c.ToString()); break;
            case Enum e: LuaNative.lua_pushinteger(L, ((IConvertible)e).ToInt64(null)); break;
            case LuaReference r:
                if (r.State != this) throw new ArgumentException("the Lua value belongs to another state", nameof(value));
                r.Push(L);
                break;
            default: PushObject(L, value); break;
        }
    }

    /// <summary>Reads any Lua value: integers as long, floats as double, tables and functions as new references.</summary>
    internal object? ToObject(IntPtr L, int idx)
    {
        switch (LuaNative.lua_type(L, idx))
        {
            case LuaNative.TypeBoolean: return LuaNative.lua_toboolean(L, idx) != 0;
            case LuaNative.TypeNumber:
                return LuaNative.lua_isinteger(L, idx) != 0
                    ? (object)LuaNative.lua_tointegerx(L, idx, null)
                    : (object)LuaNative.lua_tonumberx(L, idx, null);
            case LuaNative.TypeString: return LuaStrings.Read(L, idx);
            case LuaNative.TypeTable:
                LuaNative.lua_pushvalue(L, idx);
                return new LuaTable(this, LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
            case LuaNative.TypeFunction:
                LuaNative.lua_pushvalue(L, idx);
                return new LuaFunction(this, LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
            case LuaNative.TypeUserdata: return TryGetObject(L, idx, out var o) ? o : null;
            default: return null;
        }
    }

    internal void PushObject(IntPtr L, object obj)
    {
        bool identity = obj is not ValueType;
        if (identity && _slotOf.TryGetValue(obj, out int existing))
        {
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _cacheRef);
            if (LuaNative.lua_rawgeti(L, -1, existing) != LuaNative.TypeNil)
            {
                LuaNative.lua_remove(L, -2);
                return;
            }
            LuaNative.lua_settop(L, -3);
        }
        int slot = AllocSlot(obj);
        var box = (ObjectBox*)LuaNative.lua_newuserdatauv(L, (nuint)sizeof(ObjectBox), 0);
        box->Slot = slot;
        box->Reserved = 0;
        box->Cookie = s_cookie;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, MetatableFor(obj.GetType()));
        LuaNative.lua_setmetatable(L, -2);
        if (!identity) return;
        _slotOf[obj] = slot;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _cacheRef);
        LuaNative.lua_pushvalue(L, -2);
        LuaNative.lua_rawseti(L, -2, slot);
        LuaNative.lua_settop(L, -2);
    }

    internal bool TryGetObject(IntPtr L, int idx, out object? obj)
    {
        obj = null;
        int slot = SlotAt(L, idx);
        if (slot <= 0) return false;
        obj = _slots[slot];
        return obj is not null;
    }

    /// <summary>Replaces the boxed value behind a userdata (a struct changed through one of its setters).</summary>
    internal void ReplaceObject(IntPtr L, int idx, object value)
    {
        int slot = SlotAt(L, idx);
        if (slot > 0) _slots[slot] = value;
    }

    internal static int SlotAt(IntPtr L, int idx)
    {
        if (LuaNative.lua_type(L, idx) != LuaNative.TypeUserdata) return 0;
        if (LuaNative.lua_rawlen(L, idx) != (nuint)sizeof(ObjectBox)) return 0;
        var box = (ObjectBox*)LuaNative.lua_touserdata(L, idx);
        return box->Cookie == s_cookie ? box->Slot : 0;
    }

    /// <summary>
    /// Called by the userdata's __gc: frees its slot (a newer userdata of the same object keeps its own) and clears
    /// the cookie, so a script that calls __gc by hand is left with a userdata that no longer names any object.
    /// </summary>
    internal void ReleaseUserdata(IntPtr L, int idx)
    {
        int slot = SlotAt(L, idx);
        if (slot <= 0) return;
        ((ObjectBox*)LuaNative.lua_touserdata(L, idx))->Cookie = 0;
        ReleaseSlot(slot);
    }

    private void ReleaseSlot(int slot)
    {
        if (slot <= 0 || slot >= _nextSlot) return;
        var obj = _slots[slot];
        if (obj is null) return;
        _slots[slot] = null;
        if (obj is not ValueType && _slotOf.TryGetValue(obj, out int current) && current == slot) _slotOf.Remove(obj);
        if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeCount++] = slot;
    }

    private int AllocSlot(object obj)
    {
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            slot = _nextSlot++;
            if (slot == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        }
        _slots[slot] = obj;
        return slot;
    }

    private int MetatableFor(Type type)
    {
        if (_metatableOf.TryGetValue(type, out int r)) return r;
        r = _opaqueMetatableRef;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (_boundMetatables.TryGetValue(t, out int bound))
            {
                r = bound;
                break;
            }
        }
        _metatableOf[type] = r;
        return r;
    }

    private void InitObjects()
    {
        LuaNative.lua_createtable(_l, 0, 0);
        LuaNative.lua_createtable(_l, 0, 1);
        LuaStrings.Push(_l, "v"u8);
        fixed (byte* mode = "__mode"u8) LuaNative.lua_setfield(_l, -2, mode);
        LuaNative.lua_setmetatable(_l, -2);
        _cacheRef = LuaNative.luaL_ref(_l, LuaNative.RegistryIndex);
    }

    private void InitOpaqueMetatable(int opaqueRef)
    {
        LuaNative.lua_rawgeti(_l, LuaNative.RegistryIndex, opaqueRef);
        _opaqueMetatableRef = NewObjectMetatable();
        LuaNative.lua_rawgeti(_l, LuaNative.RegistryIndex, _opaqueMetatableRef);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.TypeName, 0);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.CollectionIndex, 0);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.CollectionLength, 0);
        PCall(_l, 4, 0);
        LuaNative.luaL_unref(_l, LuaNative.RegistryIndex, opaqueRef);
    }

    /// <summary>A new metatable with the host object finalizer, tostring and equality; returns its registry ref.</summary>
    private int NewObjectMetatable()
    {
        LuaNative.lua_createtable(_l, 0, 8);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.ObjectGc, 0);
        fixed (byte* k = "__gc"u8) LuaNative.lua_setfield(_l, -2, k);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.ObjectToString, 0);
        fixed (byte* k = "__tostring"u8) LuaNative.lua_setfield(_l, -2, k);
        LuaNative.lua_pushcclosure(_l, &LuaHostFunctions.ObjectEquals, 0);
        fixed (byte* k = "__eq"u8) LuaNative.lua_setfield(_l, -2, k);
        return LuaNative.luaL_ref(_l, LuaNative.RegistryIndex);
    }

    private void ClearObjects()
    {
        Array.Clear(_slots);
        _slotOf.Clear();
        _freeCount = 0;
        _nextSlot = 1;
    }
}
