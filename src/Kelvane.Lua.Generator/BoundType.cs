using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Kelvane.Lua.Generator;

/// <summary>One type to bind and the members that Lua can reach.</summary>
internal sealed class BoundType
{
    public BoundType(ITypeSymbol type, string luaName, bool hidden)
    {
        Type = type;
        LuaName = luaName;
        Hidden = hidden;
    }

    public ITypeSymbol Type { get; }

    /// <summary>Dotted full name, nested types included.</summary>
    public string LuaName { get; }

    /// <summary>Collection types bound only for the values that carry them: not reachable by name.</summary>
    public bool Hidden { get; }

    public INamedTypeSymbol? Outer { get; set; }

    public List<MethodGroup> Methods { get; } = new List<MethodGroup>();

    /// <summary>Method groups by kind and name, shared by the declared and the inherited members.</summary>
    public Dictionary<string, MethodGroup> GroupIndex { get; } = new Dictionary<string, MethodGroup>();

    /// <summary>Members already taken, by name (by signature for methods), so overrides are bound once.</summary>
    public HashSet<string> Seen { get; } = new HashSet<string>();

    public List<IPropertySymbol> Properties { get; } = new List<IPropertySymbol>();

    public List<IFieldSymbol> Fields { get; } = new List<IFieldSymbol>();

    public List<IEventSymbol> Events { get; } = new List<IEventSymbol>();

    public List<IMethodSymbol> Constructors { get; } = new List<IMethodSymbol>();

    public IPropertySymbol? Indexer { get; set; }

    public bool IsArray => Type is IArrayTypeSymbol;

    public bool IsEnum => Type.TypeKind == TypeKind.Enum;
}

/// <summary>Overloads sharing a Lua name: instance methods, static methods or one operator's metamethod.</summary>
internal sealed class MethodGroup
{
    public MethodGroup(string luaName, bool isStatic, bool isMeta)
    {
        LuaName = luaName;
        IsStatic = isStatic;
        IsMeta = isMeta;
    }

    public string LuaName { get; }

    public bool IsStatic { get; }

    public bool IsMeta { get; }

    public List<IMethodSymbol> Overloads { get; } = new List<IMethodSymbol>();
}
