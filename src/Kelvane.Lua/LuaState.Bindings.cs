using Kelvane.Lua.Native;

namespace Kelvane.Lua;

/// <summary>Turning generated type bindings into class tables and metatables, and the event handles of Lua subscribers.</summary>
public sealed unsafe partial class LuaState
{
    private readonly Dictionary<Type, int> _classTableOf = [];
    private readonly Dictionary<string, Type> _boundByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LuaTypeBinding> _shortNameOwners = new(StringComparer.Ordinal);
    private readonly Dictionary<IntPtr, Type> _typeOfClassTable = [];
    private readonly Dictionary<long, Delegate> _eventHandlers = [];
    private long _nextEventHandle;

    /// <summary>
    /// Binds types as one batch: every type under its dotted full name, and under its short name as a global.
    /// Bases and outer types in the batch are bound before the types that derive from or sit in them, whatever
    /// the order given, so one batch may join the bindings of several assemblies. A type given twice, or bound
    /// before, keeps its first binding.
    /// </summary>
    /// <remarks>
    /// Of two types with one short name, the one with the shorter namespace path keeps the short global and the
    /// other is reached by its full name only; on equal paths the one given (or bound) first keeps it.
    /// </remarks>
    /// <returns>The short-name clashes, for the caller to report.</returns>
    public IReadOnlyList<LuaNameClash> Bind(IEnumerable<LuaTypeBinding> bindings)
    {
        using var scope = Enter();
        var pending = new List<LuaTypeBinding>();
        var inBatch = new HashSet<Type>();
        foreach (var b in bindings)
            if (!_classTableOf.ContainsKey(b.Type) && inBatch.Add(b.Type)) pending.Add(b);
        var clashes = ClaimShortNames(pending);
        while (pending.Count > 0)
        {
            var ready = pending.Where(b => !DependsOnPending(b, inBatch)).ToList();
            if (ready.Count == 0) ready = [pending[0]];
            foreach (var b in ready)
            {
                BindOne(b);
                pending.Remove(b);
                inBatch.Remove(b.Type);
            }
        }
        _metatableOf.Clear();
        return clashes;
    }

    public IReadOnlyList<LuaNameClash> Bind(params LuaTypeBinding[] bindings) => Bind((IEnumerable<LuaTypeBinding>)bindings);

    /// <summary>A bound type by its dotted full name ("Ns.Outer.Inner"), or null.</summary>
    public Type? FindBoundType(string fullName) => _boundByName.GetValueOrDefault(fullName);

    /// <summary>The host type of the bound class table at <paramref name="idx"/>, or null.</summary>
    internal Type? TypeOfClassTable(IntPtr L, int idx) =>
        LuaNative.lua_type(L, idx) == LuaNative.TypeTable ? _typeOfClassTable.GetValueOrDefault((IntPtr)LuaNative.lua_topointer(L, idx)) : null;

    internal long AddEventHandler(Delegate handler)
    {
        long handle = ++_nextEventHandle;
        _eventHandlers[handle] = handler;
        return handle;
    }

    internal Delegate? TakeEventHandler(long handle) =>
        _eventHandlers.Remove(handle, out var handler) ? handler : null;

    /// <summary>Decides which bindings own their short global; the clashes found on the way.</summary>
    private List<LuaNameClash> ClaimShortNames(List<LuaTypeBinding> pending)
    {
        var clashes = new List<LuaNameClash>();
        foreach (var b in pending)
        {
            if (b.Hidden || b.Outer is not null) continue;
            if (!_shortNameOwners.TryGetValue(b.ShortName, out var owner))
            {
                _shortNameOwners[b.ShortName] = b;
                continue;
            }
            var kept = PathLength(b) < PathLength(owner) ? b : owner;
            _shortNameOwners[b.ShortName] = kept;
            clashes.Add(new LuaNameClash(b.ShortName, kept, kept == b ? owner : b));
        }
        return clashes;
    }

    private static int PathLength(LuaTypeBinding b) => b.FullName.Count(c => c == '.');

    private bool DependsOnPending(LuaTypeBinding b, HashSet<Type> inBatch)
    {
        if (b.Outer is not null && inBatch.Contains(b.Outer)) return true;
        for (var t = b.Type.BaseType; t is not null; t = t.BaseType)
            if (inBatch.Contains(t)) return true;
        return false;
    }

    private void BindOne(LuaTypeBinding binding)
    {
        int top = LuaNative.lua_gettop(_l);
        try
        {
            LuaNative.lua_rawgeti(_l, LuaNative.RegistryIndex, _bindTypeRef);
            LuaNative.lua_createtable(_l, 0, 16);
            int desc = LuaNative.lua_gettop(_l);
            SetField(desc, "fullname", binding.FullName);
            SetField(desc, "short", binding.ShortName);
            if (binding.StringKeys) SetField(desc, "stringkeys", true);
            if (binding.Hidden) SetField(desc, "hidden", true);
            if (binding.IsSequence) SetField(desc, "sequence", true);
            if (_shortNameOwners.GetValueOrDefault(binding.ShortName) == binding) SetField(desc, "global", true);
            if (binding.Outer is not null && _classTableOf.TryGetValue(binding.Outer, out int outer))
                SetRefField(desc, "outer", outer);
            for (var t = binding.Type.BaseType; t is not null; t = t.BaseType)
            {
                if (!_classTableOf.TryGetValue(t, out int baseClass)) continue;
                SetRefField(desc, "base", baseClass);
                break;
            }
            int metatable = NewObjectMetatable();
            SetRefField(desc, "mt", metatable);
            foreach (var entry in binding.Entries) AddEntry(desc, entry);
            PCall(_l, 1, 1);
            _typeOfClassTable[(IntPtr)LuaNative.lua_topointer(_l, -1)] = binding.Type;
            _classTableOf[binding.Type] = LuaNative.luaL_ref(_l, LuaNative.RegistryIndex);
            _boundMetatables[binding.Type] = metatable;
            if (!binding.Hidden) _boundByName.TryAdd(binding.FullName, binding.Type);
        }
        finally
        {
            LuaNative.lua_settop(_l, top);
        }
    }

    private void AddEntry(int desc, LuaTypeBinding.Entry entry)
    {
        switch (entry.Section)
        {
            case "ctor" or "indexget" or "indexset" or "len":
                LuaNative.lua_pushcclosure(_l, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry.Function, 0);
                SetTop(desc, entry.Section);
                return;
        }
        PushSection(desc, entry.Section);
        LuaStrings.Push(_l, entry.Name);
        if (entry.Section is "consts") Push(_l, entry.Value);
        else if (entry.Section is "events" or "sevents")
        {
            LuaNative.lua_createtable(_l, 2, 0);
            LuaNative.lua_pushcclosure(_l, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry.Function, 0);
            LuaNative.lua_rawseti(_l, -2, 1);
            LuaNative.lua_pushcclosure(_l, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry.Function2, 0);
            LuaNative.lua_rawseti(_l, -2, 2);
        }
        else if (entry.Arity is >= 0 and <= 12 && entry.Results is >= 0 and <= 12)
        {
            LuaNative.lua_createtable(_l, 3, 0);
            LuaNative.lua_pushcclosure(_l, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry.Function, 0);
            LuaNative.lua_rawseti(_l, -2, 1);
            LuaNative.lua_pushinteger(_l, entry.Arity);
            LuaNative.lua_rawseti(_l, -2, 2);
            LuaNative.lua_pushinteger(_l, entry.Results);
            LuaNative.lua_rawseti(_l, -2, 3);
        }
        else LuaNative.lua_pushcclosure(_l, (delegate* unmanaged[Cdecl]<IntPtr, int>)entry.Function, 0);
        LuaNative.lua_rawset(_l, -3);
        LuaNative.lua_settop(_l, -2);
    }

    /// <summary>Pushes desc[section], creating it on first use.</summary>
    private void PushSection(int desc, string section)
    {
        LuaStrings.Push(_l, section);
        if (LuaNative.lua_rawget(_l, desc) == LuaNative.TypeTable) return;
        LuaNative.lua_settop(_l, -2);
        LuaNative.lua_createtable(_l, 0, 4);
        LuaStrings.Push(_l, section);
        LuaNative.lua_pushvalue(_l, -2);
        LuaNative.lua_rawset(_l, desc);
    }

    private void SetField(int table, string key, object value)
    {
        Push(_l, value);
        SetTop(table, key);
    }

    private void SetRefField(int table, string key, int reference)
    {
        LuaNative.lua_rawgeti(_l, LuaNative.RegistryIndex, reference);
        SetTop(table, key);
    }

    /// <summary>table[key] = the value on top (popped).</summary>
    private void SetTop(int table, string key)
    {
        LuaStrings.Push(_l, key);
        LuaNative.lua_insert(_l, -2);
        LuaNative.lua_rawset(_l, table);
    }
}
