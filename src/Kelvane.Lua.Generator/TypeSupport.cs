/*
 * Decides how a C# type crosses into Lua by sorting Roslyn type symbols into kinds. Kind is the
 * centre: it calls IsValue and DelegateSupported, which call Kind again for element, argument,
 * parameter and return types. IsCallable applies the same test to whole method signatures, while
 * ConcreteCollections, SequenceElement and CollectionKind answer questions about arrays, lists and
 * dictionaries. The constructor looks up the well-known types once and nothing changes afterwards,
 * so the calls need no particular order.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kelvane.Lua.Generator;

/// <summary>
/// The result of TypeSupport.Kind. IsValue rejects just Unsupported and Void, so a member added
/// here counts as a value unless IsValue is changed too.
/// </summary>
internal enum ValueKind
{
    Unsupported,
    Void,
    Boolean,
    Integer,
    UInt64,
    Float,
    Decimal,
    Char,
    String,
    Bytes,
    Enum,
    Nullable,
    Any,
    Function,
    Table,
    Delegate,
    Array,
    Object,
}

/// <summary>
/// The result of TypeSupport.CollectionKind. ValueKind reports both List&lt;T&gt; and
/// Dictionary&lt;TKey, TValue&gt; as Object; this enum tells them apart.
/// </summary>
internal enum CollectionKind
{
    None,
    Array,
    List,
    Dictionary,
}

/// <summary>Which C# types cross into Lua and how.</summary>
internal sealed class TypeSupport
{
    private readonly INamedTypeSymbol? _luaFunction;
    private readonly INamedTypeSymbol? _luaTable;
    private readonly INamedTypeSymbol? _list;
    private readonly INamedTypeSymbol? _dictionary;

    private readonly Compilation _compilation;

    public TypeSupport(Compilation compilation)
    {
        _compilation = compilation;
        // GetTypeByMetadataName returns null when the compilation cannot resolve the name to one
        // type. A null field equals no type symbol, so the comparisons in Kind and CollectionKind
        // then fail without an exception.
        _luaFunction = compilation.GetTypeByMetadataName("Kelvane.Lua.LuaFunction");
        _luaTable = compilation.GetTypeByMetadataName("Kelvane.Lua.LuaTable");
        _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        _dictionary = compilation.GetTypeByMetadataName("System.Collections.Generic.Dictionary`2");
    }

    /// <summary>
    /// The tests run from the specific to the general, because many types satisfy more than one.
    /// Moving the class, struct and interface test up would turn LuaTable or int? into a plain
    /// Object.
    /// </summary>
    public ValueKind Kind(ITypeSymbol type)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Void: return ValueKind.Void;
            case SpecialType.System_Boolean: return ValueKind.Boolean;
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64: return ValueKind.Integer;
            case SpecialType.System_UInt64: return ValueKind.UInt64;
            case SpecialType.System_Single:
            case SpecialType.System_Double: return ValueKind.Float;
            case SpecialType.System_Decimal: return ValueKind.Decimal;
            case SpecialType.System_Char: return ValueKind.Char;
            case SpecialType.System_String: return ValueKind.String;
            case SpecialType.System_Object: return ValueKind.Any;
        }
        // Ref-like structs such as Span<int> have to be turned away here, since the struct test at
        // the end would accept them as Object.
        if (type is IPointerTypeSymbol || type is IFunctionPointerTypeSymbol || type is ITypeParameterSymbol || type.IsRefLikeType)
            return ValueKind.Unsupported;
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1) return ValueKind.Unsupported;
            // Caught before the element test, which would class byte[] as Array because byte is
            // itself a value.
            if (array.ElementType.SpecialType == SpecialType.System_Byte) return ValueKind.Bytes;
            // The element is judged by the same rules, so int[][] is an Array of Array, while an
            // array of int[,] is Unsupported.
            return IsValue(array.ElementType) ? ValueKind.Array : ValueKind.Unsupported;
        }
        if (type.TypeKind == TypeKind.Enum) return ValueKind.Enum;
        if (type is INamedTypeSymbol named)
        {
            // Nullable<T> is a struct and would otherwise end up as Object. It is only as good as
            // its argument: int? gives Nullable.
            if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
                return IsValue(named.TypeArguments[0]) ? ValueKind.Nullable : ValueKind.Unsupported;
            if (SymbolEqualityComparer.Default.Equals(named, _luaFunction)) return ValueKind.Function;
            if (SymbolEqualityComparer.Default.Equals(named, _luaTable)) return ValueKind.Table;
            if (named.TypeKind == TypeKind.Delegate) return DelegateSupported(named) ? ValueKind.Delegate : ValueKind.Unsupported;
            // List<T> with T still a type parameter names no concrete type, so it is refused,
            // while List<int> goes on to Object.
            if (named.IsUnboundGenericType || named.TypeArguments.Any(t => t is ITypeParameterSymbol)) return ValueKind.Unsupported;
            if (named.TypeKind is TypeKind.Class or TypeKind.Struct or TypeKind.Interface) return ValueKind.Object;
        }
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// Void is a kind of its own but carries no value, which is why callers test ReturnsVoid before
    /// asking about a return type.
    /// </summary>
    public bool IsValue(ITypeSymbol type)
    {
        var kind = Kind(type);
        return kind != ValueKind.Unsupported && kind != ValueKind.Void;
    }

    public bool IsDelegate(ITypeSymbol type) => Kind(type) == ValueKind.Delegate;

    /// <summary>
    /// Generic methods and ref returns are refused outright; after that the return type and each
    /// parameter must be a value.
    /// </summary>
    public bool IsCallable(IMethodSymbol method)
    {
        if (method.IsGenericMethod || method.ReturnsByRef || method.ReturnsByRefReadonly) return false;
        if (!method.ReturnsVoid && !IsValue(method.ReturnType)) return false;
        // Parameters passed by ref or out are accepted, those by in or ref readonly are not. A
        // params parameter must be an array of values: params int[] passes, params
        // ReadOnlySpan<int> fails.
        return method.Parameters.All(p => p.RefKind != RefKind.In && p.RefKind != RefKind.RefReadOnlyParameter
                                          && (p.IsParams ? p.Type is IArrayTypeSymbol { ElementType: var e } && IsValue(e) : IsValue(p.Type)));
    }

    /// <summary>
    /// Stricter than IsCallable: parameters must be passed by value, and the return type cannot be
    /// another delegate although a parameter can. Func&lt;int, string&gt; passes,
    /// Func&lt;Action&gt; does not.
    /// </summary>
    private bool DelegateSupported(INamedTypeSymbol type)
    {
        var invoke = type.DelegateInvokeMethod;
        if (invoke is null || invoke.IsGenericMethod) return false;
        if (!invoke.ReturnsVoid && (invoke.ReturnsByRef || Kind(invoke.ReturnType) is ValueKind.Unsupported or ValueKind.Delegate)) return false;
        return invoke.Parameters.All(p => p.RefKind == RefKind.None && Kind(p.Type) is not (ValueKind.Unsupported or ValueKind.Void));
    }

    /// <summary>
    /// The list, array or dictionary types whose values a collection interface usually carries, so that a value
    /// typed <c>IReadOnlyList&lt;T&gt;</c> or <c>IDictionary&lt;K,V&gt;</c> still indexes in Lua.
    /// </summary>
    public System.Collections.Generic.IEnumerable<ITypeSymbol> ConcreteCollections(ITypeSymbol type)
    {
        if (type is not INamedTypeSymbol { IsGenericType: true, TypeKind: TypeKind.Interface } named) yield break;
        // One type parameter or unsupported argument rules out the whole interface, so the types
        // constructed below have only value arguments.
        if (named.TypeArguments.Any(t => t is ITypeParameterSymbol || !IsValue(t))) yield break;
        string name = named.OriginalDefinition.ToDisplayString();
        if (named.TypeArguments.Length == 1 && name is "System.Collections.Generic.IList<T>" or "System.Collections.Generic.IReadOnlyList<T>"
                or "System.Collections.Generic.ICollection<T>" or "System.Collections.Generic.IReadOnlyCollection<T>"
                or "System.Collections.Generic.IEnumerable<T>")
        {
            if (_list is not null) yield return _list.Construct(named.TypeArguments[0]);
            // IReadOnlyList<int> yields List<int> and then int[]. For byte only the list is
            // yielded, because Kind treats byte[] as Bytes and CollectionKind gives None for it.
            if (named.TypeArguments[0] is not ITypeSymbol { SpecialType: SpecialType.System_Byte })
                yield return _compilation.CreateArrayTypeSymbol(named.TypeArguments[0]);
        }
        if (named.TypeArguments.Length == 2 && _dictionary is not null
            && name is "System.Collections.Generic.IDictionary<TKey, TValue>" or "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>")
            yield return _dictionary.Construct(named.TypeArguments[0], named.TypeArguments[1]);
    }

    /// <summary>
    /// The element type when a Lua sequence table can stand for a value of <paramref name="type"/>: a
    /// <c>List&lt;T&gt;</c>, or a list interface a new <c>List&lt;T&gt;</c> implements, of plain values (numbers,
    /// strings, booleans, <c>object</c>, or such lists); otherwise null. Lists of host objects are left out: they
    /// are mostly buffers the host fills, and a copy made from a table would drop what it was given.
    /// </summary>
    public ITypeSymbol? SequenceElement(ITypeSymbol type)
    {
        if (type is not INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } named) return null;
        var element = named.TypeArguments[0];
        // Recursion lets nested lists through: for List<List<int>> the element List<int> is not
        // plain, but its own element int is, so the result is List<int>.
        if (!IsPlain(element) && SequenceElement(element) is null) return null;
        if (SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list)) return element;
        // Other generic classes and structs with one argument, such as HashSet<int>, stop here
        // even when their element is plain.
        if (named.TypeKind != TypeKind.Interface) return null;
        return named.OriginalDefinition.ToDisplayString() is "System.Collections.Generic.IList<T>" or "System.Collections.Generic.IReadOnlyList<T>"
            or "System.Collections.Generic.ICollection<T>" or "System.Collections.Generic.IReadOnlyCollection<T>"
            or "System.Collections.Generic.IEnumerable<T>"
            ? element
            : null;
    }

    /// <summary>
    /// A nullable is as plain as its argument, so int? passes. The cast holds because Kind returns
    /// Nullable only for named types.
    /// </summary>
    private bool IsPlain(ITypeSymbol type) => Kind(type) switch
    {
        ValueKind.Boolean or ValueKind.Integer or ValueKind.UInt64 or ValueKind.Float or ValueKind.Decimal or ValueKind.Char
            or ValueKind.String or ValueKind.Enum or ValueKind.Any => true,
        ValueKind.Nullable => IsPlain(((INamedTypeSymbol)type).TypeArguments[0]),
        _ => false,
    };

    /// <summary>
    /// Comparing original definitions ignores the type arguments, so List&lt;int&gt; and
    /// List&lt;string&gt; both match the List`1 symbol. Collection interfaces give None;
    /// ConcreteCollections maps them to concrete types.
    /// </summary>
    public CollectionKind CollectionKind(ITypeSymbol type)
    {
        // Asking Kind instead of accepting any array gives None for byte[], which is Bytes, and
        // for int[,], which is Unsupported.
        if (type is IArrayTypeSymbol array) return Kind(array) == ValueKind.Array ? Generator.CollectionKind.Array : Generator.CollectionKind.None;
        if (type is not INamedTypeSymbol { IsGenericType: true } named || named.TypeArguments.Any(t => t is ITypeParameterSymbol))
            return Generator.CollectionKind.None;
        if (SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list)) return Generator.CollectionKind.List;
        if (SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _dictionary)) return Generator.CollectionKind.Dictionary;
        return Generator.CollectionKind.None;
    }

    /// <summary>The fully qualified C# name without nullable reference annotations.</summary>
    public static string Name(ITypeSymbol type) =>
        (type.IsReferenceType ? type.WithNullableAnnotation(NullableAnnotation.NotAnnotated) : type)
        .ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>A short name for messages: "int", "string", "Vector3".</summary>
    public static string Display(ITypeSymbol type) =>
        (type.IsReferenceType ? type.WithNullableAnnotation(NullableAnnotation.NotAnnotated) : type)
        .ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);

    /// <summary>Whether nil is an acceptable value: nullable reference types (and oblivious ones), Nullable&lt;T&gt;.</summary>
    public static bool AllowsNil(ITypeSymbol type) =>
        type.IsReferenceType ? type.NullableAnnotation != NullableAnnotation.NotAnnotated : type.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T;
}
