/*
 * Decides which types and members of a compilation Lua gets to see. Build walks the compilation's
 * own assembly, then the referenced ones that no existing glue covers, and AddNamed records each
 * type found in _types. AddMembers sorts the members into the BoundType and asks TypeSupport which
 * signatures can cross into Lua. Collection types met on the way are only queued; AddCollections
 * binds them last, when the named types are complete. A type present in _types is done and is not
 * bound again.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;

namespace Kelvane.Lua.Generator;

/// <summary>What one compilation binds: marked types, types named by assembly attributes, their public nested types,
/// and the list, dictionary and array types that appear in bound members.</summary>
internal sealed class BindingModel
{
    private readonly Compilation _compilation;
    /// <summary>
    /// The default comparer ignores nullable annotations, so List&lt;string&gt; and
    /// List&lt;string?&gt; share one entry.
    /// </summary>
    private readonly Dictionary<ITypeSymbol, BoundType> _types = new Dictionary<ITypeSymbol, BoundType>(SymbolEqualityComparer.Default);
    /// <summary>
    /// Collection types waiting for AddCollections. Binding one can bring up further ones, which
    /// join the same queue.
    /// </summary>
    private readonly Queue<ITypeSymbol> _collections = new Queue<ITypeSymbol>();

    private BindingModel(Compilation compilation)
    {
        _compilation = compilation;
        Support = new TypeSupport(compilation);
    }

    public string AssemblyName => _compilation.AssemblyName ?? "Generated";

    public TypeSupport Support { get; }

    /// <summary>
    /// Ordinal order keeps the output independent of the order in which types were found.
    /// </summary>
    public IEnumerable<BoundType> Types => _types.Values.OrderBy(t => t.LuaName, System.StringComparer.Ordinal);

    /// <summary>
    /// Returns null when LuaState cannot be resolved or when nothing was bound, so the caller must
    /// treat null as no bindings.
    /// </summary>
    public static BindingModel? Build(Compilation compilation, CancellationToken ct)
    {
        if (compilation.GetTypeByMetadataName("Kelvane.Lua.LuaState") is null) return null;
        var model = new BindingModel(compilation);
        model.Collect(compilation.Assembly, ct);
        var referenced = compilation.SourceModule.ReferencedAssemblySymbols;
        var glued = referenced.Where(HasGlue).ToList();
        // Names of the assemblies that glued references themselves reference directly. If this
        // compilation references B and C, and B has glue and references C, then C is in the set
        // and the loop below leaves it to B's glue.
        var covered = new HashSet<string>(glued.SelectMany(a => a.Modules.SelectMany(m => m.ReferencedAssemblies)).Select(r => r.Name));
        foreach (var assembly in referenced)
        {
            if (IsFramework(assembly.Name) || HasGlue(assembly) || covered.Contains(assembly.Name)) continue;
            model.Collect(assembly, ct);
        }
        model.AddCollections();
        return model._types.Count == 0 ? null : model;
    }

    private static bool IsFramework(string name) =>
        name == "Kelvane.Lua" || name == "netstandard" || name == "mscorlib" || name == "KeraLua" || name == "NLua"
        || name.StartsWith("System", System.StringComparison.Ordinal) || name.StartsWith("Microsoft", System.StringComparison.Ordinal)
        || name.StartsWith("xunit", System.StringComparison.Ordinal);

    /// <summary>An assembly built with this generator carries glue for itself and for what it references.</summary>
    private static bool HasGlue(IAssemblySymbol assembly) =>
        assembly.GetTypeByMetadataName(GlueEmitter.NamespaceOf(assembly.Name) + ".LuaBindings") is { } glue
        && glue.GetMembers("Register").Length > 0;

    private void Collect(IAssemblySymbol assembly, CancellationToken ct)
    {
        foreach (var attribute in assembly.GetAttributes())
        {
            if (attribute.AttributeClass?.Name != "LuaBindTypeAttribute") continue;
            // Only a typeof of a named type is taken; an array is not an INamedTypeSymbol and is
            // passed over.
            if (attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is INamedTypeSymbol external)
                AddNamed(external, null);
        }
        Walk(assembly.GlobalNamespace, ct);
    }

    private void Walk(INamespaceSymbol ns, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        foreach (var child in ns.GetNamespaceMembers()) Walk(child, ct);
        foreach (var type in ns.GetTypeMembers()) WalkType(type);
    }

    private void WalkType(INamedTypeSymbol type)
    {
        if (IsMarked(type)) AddNamed(type, null);
        // Nested types are visited even under an unmarked outer type, so a marked one inside is
        // still found.
        foreach (var nested in type.GetTypeMembers()) WalkType(nested);
    }

    private static bool IsMarked(ISymbol symbol) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.Name == "LuaBoundAttribute");

    private static bool IsHidden(ISymbol symbol) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.Name == "LuaHiddenAttribute");

    /// <summary>
    /// Judged from the compilation being built: its own internal types pass, while those of a
    /// reference need InternalsVisibleTo.
    /// </summary>
    private bool Accessible(ISymbol symbol) => _compilation.IsSymbolAccessibleWithin(symbol, _compilation.Assembly);

    /// <summary>
    /// Binds one type and then its public nested types, which need no mark of their own. Repeated,
    /// open, inaccessible, ref struct, interface and delegate types are dropped without a message.
    /// An outer of null means the containing type is looked up by OuterOf.
    /// </summary>
    private void AddNamed(INamedTypeSymbol type, INamedTypeSymbol? outer)
    {
        if (_types.ContainsKey(type) || !IsClosed(type) || !Accessible(type)) return;
        if (type.TypeKind != TypeKind.Class && type.TypeKind != TypeKind.Struct && type.TypeKind != TypeKind.Enum) return;
        if (type.IsRefLikeType) return;
        var bound = new BoundType(type, LuaNameOf(type), hidden: false) { Outer = outer ?? OuterOf(type) };
        _types[type] = bound;
        AddMembers(bound, type, null, inherited: false);
        // The type's own members went in first, so an override or a hiding member wins over the
        // base one through Seen. The walk stops at the first base that is not inheritable and does
        // not look past it.
        for (var b = type.BaseType; b is not null && IsInheritable(b); b = b.BaseType)
            AddMembers(bound, b, null, inherited: true);
        foreach (var t in UsedTypes(bound)) NoteCollection(t);
        if (type.IsGenericType) return;
        foreach (var nested in type.GetTypeMembers())
            if (nested.DeclaredAccessibility == Accessibility.Public && !IsHidden(nested)) AddNamed(nested, type);
    }

    /// <summary>
    /// Open generic types have no members Lua could call; a closed one (named by <c>LuaBindType(typeof(X&lt;float&gt;))</c>)
    /// binds its members with the type arguments substituted.
    /// </summary>
    private static bool IsClosed(INamedTypeSymbol type)
    {
        // Containing types are checked too: Inner in Outer<T> has no type arguments of its own,
        // yet is open because of T.
        for (var t = type; t is not null; t = t.ContainingType)
            if (t.IsUnboundGenericType || t.TypeArguments.Any(a => a is ITypeParameterSymbol || a.TypeKind == TypeKind.Error)) return false;
        return true;
    }

    /// <summary>
    /// A containing type that is neither bound nor marked is no outer, though LuaNameOf still puts
    /// its name into the path.
    /// </summary>
    private INamedTypeSymbol? OuterOf(INamedTypeSymbol type) =>
        type.ContainingType is { } c && (_types.ContainsKey(c) || IsMarked(c)) ? c : null;

    private static string LuaNameOf(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        // Climbs from the type outward and puts each name in front: Row nested in Panel, in
        // namespace Game.Ui, gives "Row", then "Panel", "Row", and in the end "Game.Ui.Panel.Row".
        for (ISymbol? s = type; s is INamedTypeSymbol t; s = t.ContainingType) parts.Insert(0, t.Name + TypeArgumentsOf(t));
        var ns = type.ContainingNamespace;
        string prefix = ns is null || ns.IsGlobalNamespace ? "" : ns.ToDisplayString() + ".";
        return prefix + string.Join(".", parts);
    }

    /// <summary>"&lt;float&gt;", "&lt;Vector2, int&gt;": short argument names, so the Lua name splits at dots only between namespaces.</summary>
    private static string TypeArgumentsOf(INamedTypeSymbol type) => type.TypeArguments.Length == 0 ? ""
        : "<" + string.Join(", ", type.TypeArguments.Select(a => TypeSupport.Display(a).Replace('.', '_'))) + ">";

    /// <summary>
    /// Public members of unbound base classes of our own assemblies are part of the bound type; a bound base keeps
    /// its members on its own class (derived classes reach them through it), and framework bases add nothing.
    /// </summary>
    private bool IsInheritable(INamedTypeSymbol baseType) =>
        baseType.SpecialType == SpecialType.None && !IsMarked(baseType) && !_types.ContainsKey(baseType)
        && !IsFramework(baseType.ContainingAssembly?.Name ?? "System");

    /// <summary>
    /// Identity of a member across a type and its bases. Methods carry their parameter kinds and
    /// types, so overloads stay apart: Move(float) is "M:Move(Nonefloat)" and Move(ref float) is
    /// "M:Move(Reffloat)". Return types take no part.
    /// </summary>
    private static string Key(ISymbol member) => member is IMethodSymbol m
        ? "M:" + m.Name + "(" + string.Join(",", m.Parameters.Select(p => p.RefKind + p.Type.ToDisplayString())) + ")"
        : "V:" + member.Name;

    /// <summary>Collects the reachable members; <paramref name="only"/> limits a collection type to its useful ones.</summary>
    private void AddMembers(BoundType bound, INamedTypeSymbol type, HashSet<string>? only, bool inherited)
    {
        // The index belongs to the bound type, so overloads found on a base join the group that
        // the derived type began.
        var groups = bound.GroupIndex;
        foreach (var member in type.GetMembers())
        {
            // Implicit constructors are let through, so that a class without a written constructor
            // can still be created from Lua.
            if (member.DeclaredAccessibility != Accessibility.Public || IsHidden(member) || member.IsImplicitlyDeclared && member is not IMethodSymbol { MethodKind: MethodKind.Constructor }) continue;
            // A base constructor would create the base type, not this one.
            if (inherited && member is IMethodSymbol { MethodKind: MethodKind.Constructor }) continue;
            // Compiler-made methods (a record's "<Clone>$") have no name code can use.
            if (member is IMethodSymbol { MethodKind: MethodKind.Ordinary, CanBeReferencedByName: false }) continue;
            // Recorded before the filters below, so a member they reject still hides a base member
            // with the same key.
            if (!bound.Seen.Add(Key(member))) continue;
            if (type.TypeKind == TypeKind.Enum && member is IFieldSymbol { IsConst: false }) continue;
            // The indexer passes by kind because the name sets do not list it.
            if (only != null && !only.Contains(member.Name) && !(member is IPropertySymbol { IsIndexer: true })) continue;
            // Obsolete with error set to true makes any use a compile error, which would break
            // generated calls. A plain warning keeps the member.
            if (member.GetAttributes().Any(a => a.AttributeClass?.Name == "ObsoleteAttribute" && a.ConstructorArguments.Length == 2 && a.ConstructorArguments[1].Value is true)) continue;
            switch (member)
            {
                case IFieldSymbol field when Support.IsValue(field.Type):
                    bound.Fields.Add(field);
                    break;
                case IPropertySymbol { IsIndexer: true } indexer:
                    // Needs one by-value key and a public getter; a setter is optional here.
                    if (bound.Indexer is null && indexer.Parameters.Length == 1 && Support.IsValue(indexer.Type)
                        && Support.IsValue(indexer.Parameters[0].Type) && indexer.Parameters[0].RefKind == RefKind.None
                        && indexer.GetMethod is { DeclaredAccessibility: Accessibility.Public })
                        bound.Indexer = indexer;
                    break;
                case IPropertySymbol property when Support.IsValue(property.Type) && property.Parameters.Length == 0:
                    bound.Properties.Add(property);
                    break;
                case IEventSymbol ev when Support.IsDelegate(ev.Type):
                    bound.Events.Add(ev);
                    break;
                case IMethodSymbol { MethodKind: MethodKind.Constructor } ctor when !type.IsAbstract && !type.IsStatic && Support.IsCallable(ctor):
                    if (type.TypeKind == TypeKind.Enum) break;
                    bound.Constructors.Add(ctor);
                    break;
                // Ordinary leaves out property and event accessors, which are methods to Roslyn as
                // well.
                case IMethodSymbol { MethodKind: MethodKind.Ordinary } method when Support.IsCallable(method):
                    Group(groups, bound, method.Name, method.IsStatic, false).Overloads.Add(method);
                    break;
                // Operators without an entry in MetaName, such as op_Equality, are dropped.
                case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op when Support.IsCallable(op) && MetaName(op.Name) is { } meta:
                    Group(groups, bound, meta, true, true).Overloads.Add(op);
                    break;
            }
        }
    }

    private static MethodGroup Group(Dictionary<string, MethodGroup> groups, BoundType bound, string name, bool isStatic, bool isMeta)
    {
        // The prefix keeps same-named groups apart: a static Parse is filed under "static:Parse",
        // an instance Parse under "Parse" and op_Addition under "meta:__add".
        string key = (isMeta ? "meta:" : isStatic ? "static:" : "") + name;
        if (!groups.TryGetValue(key, out var group))
        {
            group = new MethodGroup(name, isStatic, isMeta);
            groups[key] = group;
            bound.Methods.Add(group);
        }
        return group;
    }

    /// <summary>
    /// Greater-than operators need no entry, since Lua evaluates a &gt; b as b &lt; a.
    /// </summary>
    private static string? MetaName(string op) => op switch
    {
        "op_Addition" => "__add",
        "op_Subtraction" => "__sub",
        "op_Multiply" => "__mul",
        "op_Division" => "__div",
        "op_Modulus" => "__mod",
        "op_UnaryNegation" => "__unm",
        "op_LessThan" => "__lt",
        "op_LessThanOrEqual" => "__le",
        _ => null,
    };

    /// <summary>
    /// Evaluated lazily over the lists of the bound type, so the loop body must not add members to
    /// it; NoteCollection only queues.
    /// </summary>
    private static IEnumerable<ITypeSymbol> UsedTypes(BoundType bound)
    {
        foreach (var f in bound.Fields) yield return f.Type;
        foreach (var p in bound.Properties) yield return p.Type;
        if (bound.Indexer is { } ix) yield return ix.Type;
        foreach (var g in bound.Methods)
            foreach (var m in g.Overloads)
            {
                yield return m.ReturnType;
                foreach (var p in m.Parameters) yield return p.Type;
            }
        foreach (var c in bound.Constructors)
            foreach (var p in c.Parameters) yield return p.Type;
    }

    private void NoteCollection(ITypeSymbol type)
    {
        // A nullable struct is judged by the type inside it.
        if (type is INamedTypeSymbol { IsGenericType: true } n && n.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
            type = n.TypeArguments[0];
        if (Support.CollectionKind(type) != CollectionKind.None) _collections.Enqueue(type);
        foreach (var concrete in Support.ConcreteCollections(type)) _collections.Enqueue(concrete);
    }

    /// <summary>
    /// Matched by name alone, so each overload of a listed name goes on to the other checks in
    /// AddMembers. A name added here becomes reachable from scripts if its signature is supported.
    /// </summary>
    private static readonly HashSet<string> s_listMembers = new HashSet<string>
        { "Count", "Add", "Insert", "RemoveAt", "Remove", "Clear", "Contains", "IndexOf" };

    private static readonly HashSet<string> s_dictionaryMembers = new HashSet<string>
        { "Count", "Add", "Remove", "ContainsKey", "ContainsValue", "Clear", "TryGetValue" };

    private void AddCollections()
    {
        // Runs until no new type turns up: an array of arrays is bound first, and its element type
        // on a later turn.
        while (_collections.Count > 0)
        {
            var type = _collections.Dequeue();
            // Besides ending repeats, this keeps the visible, unfiltered binding of a collection
            // named by LuaBindType, because AddNamed has recorded it earlier.
            if (_types.ContainsKey(type)) continue;
            switch (Support.CollectionKind(type))
            {
                case CollectionKind.Array:
                    // Arrays get an entry without members; float[] is named "array of float[]".
                    _types[type] = new BoundType(type, "array of " + type.ToDisplayString(), hidden: true);
                    NoteCollection(((IArrayTypeSymbol)type).ElementType);
                    break;
                case CollectionKind.List:
                case CollectionKind.Dictionary:
                    var named = (INamedTypeSymbol)type;
                    var bound = new BoundType(named, type.ToDisplayString(), hidden: true);
                    _types[type] = bound;
                    AddMembers(bound, named, Support.CollectionKind(type) == CollectionKind.List ? s_listMembers : s_dictionaryMembers, inherited: false);
                    foreach (var t in UsedTypes(bound)) NoteCollection(t);
                    break;
            }
        }
    }
}
