using System.ComponentModel;

namespace Kelvane.Lua;

/// <summary>
/// The Lua face of one host type, filled in by generated glue: raw C functions per member, following the safe call
/// protocol (each returns <c>true, results...</c> or <c>false, message</c>). <see cref="LuaState.Bind"/> turns it into
/// a class table reachable by full name and by short name.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed unsafe class LuaTypeBinding
{
    private readonly List<Entry> _entries = [];

    /// <param name="fullName">Dotted full name, nested types included ("Ns.Outer.Inner").</param>
    /// <param name="outer">The bound type this one is nested in, when there is one.</param>
    public LuaTypeBinding(Type type, string fullName, Type? outer = null)
    {
        Type = type;
        FullName = fullName;
        Outer = outer;
    }

    public Type Type { get; }

    public string FullName { get; }

    public string ShortName => FullName[(FullName.LastIndexOf('.') + 1)..];

    public Type? Outer { get; }

    /// <summary>Bound only for the values that carry it (collections): no class table under a name.</summary>
    public bool Hidden { get; set; }

    /// <summary>A list or array: <c>pairs(obj)</c> walks indexes 0 to #obj - 1.</summary>
    public bool IsSequence { get; set; }

    /// <summary>True when string keys that are not members go to the indexer (dictionaries keyed by string).</summary>
    public bool StringKeys { get; set; }

    internal IReadOnlyList<Entry> Entries => _entries;

    internal readonly record struct Entry(string Section, string Name, IntPtr Function, IntPtr Function2, object? Value,
        int Arity = -1, int Results = -1);

    /// <summary>An instance method. With a known <paramref name="arity"/> (self included) and result count, Lua
    /// gets a wrapper without varargs, which is faster; -1 means variable.</summary>
    public LuaTypeBinding Method(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int arity = -1, int results = -1) =>
        Add("methods", name, fn, arity, results);

    public LuaTypeBinding StaticMethod(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int arity = -1, int results = -1) =>
        Add("smethods", name, fn, arity, results);

    public LuaTypeBinding Getter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Add("getters", name, fn);

    public LuaTypeBinding Setter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Add("setters", name, fn);

    public LuaTypeBinding StaticGetter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Add("sgetters", name, fn);

    public LuaTypeBinding StaticSetter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Add("ssetters", name, fn);

    /// <summary>An event: <c>obj.Name:Add(f)</c> returns a handle that <c>obj.Name:Remove(handle)</c> takes.</summary>
    public LuaTypeBinding Event(string name, delegate* unmanaged[Cdecl]<IntPtr, int> add, delegate* unmanaged[Cdecl]<IntPtr, int> remove)
    {
        _entries.Add(new("events", name, (IntPtr)add, (IntPtr)remove, null));
        return this;
    }

    public LuaTypeBinding StaticEvent(string name, delegate* unmanaged[Cdecl]<IntPtr, int> add, delegate* unmanaged[Cdecl]<IntPtr, int> remove)
    {
        _entries.Add(new("sevents", name, (IntPtr)add, (IntPtr)remove, null));
        return this;
    }

    /// <summary>Called as <c>Type(args...)</c> or <c>Type.New(args...)</c>.</summary>
    public LuaTypeBinding Constructor(delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Add("ctor", "", fn);

    /// <summary>Keys that are not member names (integers, or strings with <see cref="StringKeys"/>) go to these.</summary>
    public LuaTypeBinding Indexer(delegate* unmanaged[Cdecl]<IntPtr, int> get, delegate* unmanaged[Cdecl]<IntPtr, int> set)
    {
        _entries.Add(new("indexget", "", (IntPtr)get, IntPtr.Zero, null));
        if (set != null) _entries.Add(new("indexset", "", (IntPtr)set, IntPtr.Zero, null));
        return this;
    }

    /// <summary>An operator metamethod ("__add", "__lt", ...), called with both operands.</summary>
    public LuaTypeBinding Meta(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Add("meta", name, fn);

    /// <summary>The <c>#</c> operator.</summary>
    public LuaTypeBinding Length(delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Add("len", "", fn);

    /// <summary>A constant on the class table: enum members, const fields.</summary>
    public LuaTypeBinding Constant(string name, object? value)
    {
        _entries.Add(new("consts", name, IntPtr.Zero, IntPtr.Zero, value));
        return this;
    }

    private LuaTypeBinding Add(string section, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int arity = -1, int results = -1)
    {
        _entries.Add(new(section, name, (IntPtr)fn, IntPtr.Zero, null, arity, results));
        return this;
    }
}
