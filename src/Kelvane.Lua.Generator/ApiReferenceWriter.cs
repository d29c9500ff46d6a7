/*
 * Builds one markdown text from a finished BindingModel: a section for each type that is not
 * hidden, with a bullet for each member it binds. Write makes the signatures with Params and
 * Returns, and both go through Lua, which turns a C# type into the wording a script author reads.
 * Sections follow the order of BindingModel.Types, sorted by Lua name, so equal models give equal
 * text. Nothing is kept between calls.
 */
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Kelvane.Lua.Generator;

/// <summary>The markdown reference of the bound types, as scripts see them.</summary>
internal sealed class ApiReferenceWriter
{
    private readonly BindingModel _model;

    public ApiReferenceWriter(BindingModel model) => _model = model;

    public string Write()
    {
        var sb = new StringBuilder();
        foreach (var type in _model.Types.Where(t => !t.Hidden))
        {
            // The part after the last dot: "Game.Ui.Panel" gives "Panel". A name without a dot
            // gives -1 + 1 = 0 and stays whole.
            string shortName = type.LuaName.Substring(type.LuaName.LastIndexOf('.') + 1);
            sb.Append("## ").Append(type.LuaName).Append("\n\n");
            if (Note(type.Type) is { } typeNote) sb.Append(typeNote).Append("\n\n");
            // A name with angle brackets is no Lua identifier, so "Game.Box<float>" is shown as
            // Game["Box<float>"].
            if (shortName.Contains('<'))
                sb.Append("Closed generic type, reached by a string key: `").Append(type.LuaName.Substring(0, type.LuaName.Length - shortName.Length).TrimEnd('.'))
                  .Append("[\"").Append(shortName).Append("\"]`, or `_G[\"").Append(shortName).Append("\"]`.\n\n");
            if (type.IsEnum)
            {
                sb.Append("Enum; values are integers, names are accepted where the enum is expected.\n\n");
                foreach (var f in type.Fields.Where(f => f.IsConst))
                    sb.Append("- `").Append(shortName).Append('.').Append(f.Name).Append("` = ").Append(f.ConstantValue).Append('\n');
                sb.Append('\n');
                continue;
            }
            var lines = new System.Collections.Generic.List<string>();
            foreach (var c in type.Constructors)
                lines.Add($"`{shortName}({Params(c)})` constructor, also `{shortName}.New(...)`");
            foreach (var f in type.Fields)
                lines.Add($"`{Access(shortName, f.IsStatic)}{f.Name}`: {Lua(f.Type)}{(f.IsConst ? " (constant)" : f.IsReadOnly ? " (read-only)" : "")}");
            foreach (var p in type.Properties)
            {
                // An init-only setter works only while the object is being built, so such a
                // property counts as read-only.
                bool canSet = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
                bool canGet = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
                lines.Add($"`{Access(shortName, p.IsStatic)}{p.Name}`: {Lua(p.Type)}{(canGet && !canSet ? " (read-only)" : !canGet ? " (write-only)" : "")}");
            }
            if (type.Indexer is { } ix) lines.Add($"`obj[key]`: key {Lua(ix.Parameters[0].Type)}, value {Lua(ix.Type)}");
            foreach (var e in type.Events)
                lines.Add($"`{Access(shortName, e.IsStatic)}{e.Name}:Add(function)` returns a handle; `:Remove(handle)`");
            foreach (var g in type.Methods)
                foreach (var m in g.Overloads)
                {
                    string call = g.IsMeta ? $"operator {g.LuaName}({Params(m)})" : $"{(g.IsStatic ? shortName + "." : "obj:")}{g.LuaName}({Params(m)})";
                    lines.Add($"`{call}`{Returns(m)}{(Note(m) is { } note ? ": " + note : "")}");
                }
            foreach (var line in lines) sb.Append("- ").Append(line).Append('\n');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The text of a [LuaNote] on the symbol, if any.</summary>
    private static string? Note(ISymbol symbol) =>
        symbol.GetAttributes().FirstOrDefault(a => a.AttributeClass?.Name == "LuaNoteAttribute")?
            .ConstructorArguments.FirstOrDefault().Value as string;

    private static string Access(string shortName, bool isStatic) => isStatic ? shortName + "." : "obj.";

    /// <summary>
    /// Out parameters are left out because a script receives them as results; ref parameters appear
    /// both here and in Returns.
    /// </summary>
    private string Params(IMethodSymbol m) => string.Join(", ", m.Parameters.Where(p => p.RefKind != RefKind.Out).Select(p =>
        (p.IsParams ? "..." : "") + p.Name + ": " + ParameterType(p) + (p.IsOptional ? "?" : "")));

    /// <summary>Lists of plain values also take a Lua sequence table (arrays always do, as the value table says).</summary>
    private string ParameterType(IParameterSymbol p)
    {
        // The array behind a params parameter is shown by its element: params float[] values
        // becomes "...values: number".
        if (p.IsParams) return Lua(((IArrayTypeSymbol)p.Type).ElementType);
        return Lua(p.Type) + (_model.Support.SequenceElement(p.Type) is not null ? " or sequence table" : "");
    }

    /// <summary>
    /// Lists the return value first, then out and ref parameters in declaration order. bool
    /// TryGet(string key, out float value) gives " → boolean, number"; a void method without such
    /// parameters gives an empty string.
    /// </summary>
    private static string Returns(IMethodSymbol m)
    {
        var results = new System.Collections.Generic.List<string>();
        if (!m.ReturnsVoid) results.Add(Lua(m.ReturnType));
        results.AddRange(m.Parameters.Where(p => p.RefKind is RefKind.Out or RefKind.Ref).Select(p => Lua(p.Type)));
        return results.Count == 0 ? "" : " → " + string.Join(", ", results);
    }

    /// <summary>
    /// Tests the special types first; what no case matches, such as an enum or a plain class, ends
    /// at TypeSupport.Display.
    /// </summary>
    private static string Lua(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return "boolean";
            case SpecialType.System_String: return "string";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal: return "number";
            case SpecialType.System_Object: return "any";
            case SpecialType.System_Char: return "string (one character)";
        }
        // The range test leans on Roslyn declaring the integer members from SByte to UInt64 in one
        // unbroken run; char and bool lie outside it.
        if (t.SpecialType >= SpecialType.System_SByte && t.SpecialType <= SpecialType.System_UInt64) return "integer (" + TypeSupport.Display(t) + ")";
        if (t is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte }) return "string (bytes)";
        if (t.TypeKind == TypeKind.Delegate) return "function";
        // Unwraps and recurses, so float? reads "number or nil".
        if (t.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T) return Lua(((INamedTypeSymbol)t).TypeArguments[0]) + " or nil";
        return TypeSupport.Display(t);
    }
}
