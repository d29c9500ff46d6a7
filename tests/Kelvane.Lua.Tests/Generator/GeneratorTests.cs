/*
 * Runs LuaBindingGenerator through Roslyn and searches the generated text for what must and must
 * not be there. Compile turns a source string into a metadata reference, and Generate runs the
 * generator over a host source with such references, returning the generated text and the
 * diagnostics of the result. CompileWithGlue joins the two steps for a library that carries its
 * own generated glue.
 */
using System.Collections.Immutable;
using Kelvane.Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Kelvane.Lua.Tests.Generator;

/// <summary>The generator run on small in-memory compilations: what it binds and that its output compiles cleanly.</summary>
public class GeneratorTests
{
    /// <summary>
    /// Declares marker attributes in Other.Scripting instead of using those of Kelvane.Lua, so the
    /// tests show that markers from another namespace are accepted. Thing mixes one member to bind,
    /// Name, with four to leave out: a hidden property, a generic method, a method returning a Span
    /// and an internal method. Vector2 carries no marker and gets in through the assembly
    /// attribute.
    /// </summary>
    private const string EngineSource = """
        [assembly: Other.Scripting.LuaBindType(typeof(System.Numerics.Vector2))]
        namespace Other.Scripting { [System.AttributeUsage(System.AttributeTargets.All)] public sealed class LuaBoundAttribute : System.Attribute { } }
        namespace Other.Scripting { [System.AttributeUsage(System.AttributeTargets.All)] public sealed class LuaHiddenAttribute : System.Attribute { } }
        namespace Other.Scripting { [System.AttributeUsage(System.AttributeTargets.Assembly, AllowMultiple = true)] public sealed class LuaBindTypeAttribute(System.Type t) : System.Attribute { public System.Type T { get; } = t; } }
        namespace Other.Objects
        {
            [Other.Scripting.LuaBound]
            public class Thing
            {
                public string Name { get; set; } = "";
                [Other.Scripting.LuaHidden] public string Secret { get; set; } = "";
                public T Generic<T>(T value) => value;
                public System.Span<byte> Span() => default;
                internal int Internal() => 1;
            }
            public class Unmarked { public int X; }
        }
        """;

    /// <summary>
    /// The in-memory compilations take their references from the directory of the runtime that
    /// executes the tests, so no separate reference assemblies are needed. Being static, the list
    /// is built once for the whole class.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> s_framework =
        [.. Directory.GetFiles(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "*.dll")
            .Where(p => Path.GetFileName(p).StartsWith("System", StringComparison.Ordinal) || Path.GetFileName(p) is "netstandard.dll" or "mscorlib.dll")
            .Select(p => MetadataReference.CreateFromFile(p))];

    /// <summary>
    /// Fails with the compiler's messages when a source does not compile, so that a mistake in a
    /// test source is not mistaken for a generator problem later on.
    /// </summary>
    private static MetadataReference Compile(string name, string source, params MetadataReference[] references)
    {
        var compilation = CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(source)], [.. s_framework, .. references],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var stream = new MemoryStream();
        var result = compilation.Emit(stream);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return MetadataReference.CreateFromImage(stream.ToArray());
    }

    /// <summary>
    /// Passed explicitly by the tests that expect glue; GeneratesNothingWithoutTheBindingPackage
    /// leaves it out on purpose.
    /// </summary>
    private static MetadataReference KelvaneLua => MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location);

    private static (string Text, ImmutableArray<Diagnostic> Diagnostics) Generate(string source, params MetadataReference[] references)
    {
        // The assembly name has a visible effect:
        // BindsMarkedTypesOfReferencedAssembliesWithTheirOwnMarker expects it back as the
        // namespace of the generated code.
        var compilation = CSharpCompilation.Create("Host.Glue", [CSharpSyntaxTree.ParseText(source)], [.. s_framework, .. references],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        CSharpGeneratorDriver.Create(new LuaBindingGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        // The input compilation has exactly one tree, and added trees come after it, so skipping
        // one leaves the generated code. With nothing generated the join gives an empty string.
        string text = string.Join("\n", output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        // Taken from the updated compilation, so errors and warnings inside the generated code
        // count along with those in the host source.
        var diagnostics = output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning).ToImmutableArray();
        return (text, diagnostics);
    }

    [Fact]
    public void BindsMarkedTypesOfReferencedAssembliesWithTheirOwnMarker()
    {
        var engine = Compile("Other.Engine", EngineSource);
        var (text, diagnostics) = Generate("namespace Host { public class App { } }", KelvaneLua, engine);
        Assert.Empty(diagnostics);
        Assert.Contains("typeof(global::Other.Objects.Thing), \"Other.Objects.Thing\"", text);
        Assert.Contains("typeof(global::System.Numerics.Vector2)", text);
        Assert.Contains("namespace Host.Glue", text);
        Assert.Contains("b.Getter(\"Name\"", text);
        // These searches cover the whole generated text, bindings and embedded API reference
        // alike, so a left-out member may not appear in either. The "## Other.Objects.Thing"
        // heading checked at the end belongs to that reference.
        Assert.DoesNotContain("Secret", text);
        Assert.DoesNotContain("\"Generic\"", text);
        Assert.DoesNotContain("\"Span\"", text);
        Assert.DoesNotContain("Internal", text);
        Assert.DoesNotContain("Unmarked", text);
        Assert.Contains("## Other.Objects.Thing", text);
    }

    [Fact]
    public void BindsClosedGenericTypesNamedByTheHostAndNotTheirOpenForm()
    {
        // Box carries the marker but has an open type parameter, so there is nothing concrete to
        // bind until the host names Box<Vector2> in an assembly attribute. The expected text uses
        // the fully qualified type in C#, the short "Box<Vector2>" in the script name, and
        // Action<Vector2> where the source says Action<T>.
        var engine = Compile("Other.Engine", EngineSource + """
            namespace Other.Objects
            {
                [Other.Scripting.LuaBound]
                public class Box<T> { public T Value = default!; public void AddListener(System.Action<T> listener) { } }
            }
            """);
        var (text, diagnostics) = Generate(
            "[assembly: Kelvane.Lua.LuaBindType(typeof(Other.Objects.Box<System.Numerics.Vector2>))]\nnamespace Host { public class App { } }",
            KelvaneLua, engine);
        Assert.Empty(diagnostics);
        Assert.Contains("typeof(global::Other.Objects.Box<global::System.Numerics.Vector2>), \"Other.Objects.Box<Vector2>\"", text);
        Assert.Contains("global::System.Action<global::System.Numerics.Vector2>", text);
        Assert.Contains("## Other.Objects.Box<Vector2>", text);
        Assert.DoesNotContain("Box<T>", text);
    }

    [Fact]
    public void SkipsAssembliesCoveredByReferencedGlue()
    {
        var engine = Compile("Other.Engine", EngineSource);
        // Other.Host is built with glue that covers its own Manager and the engine's Thing. The
        // second run sees all three references and must add bindings for Host.Own without
        // repeating those two.
        var host = CompileWithGlue("Other.Host", "namespace Other.Host { [Other.Scripting.LuaBound] public class Manager { public int Id { get; set; } } }", KelvaneLua, engine);
        var (text, diagnostics) = Generate("namespace Host { [Other.Scripting.LuaBound] public class Own { public int Id { get; set; } } }", KelvaneLua, engine, host);
        Assert.Empty(diagnostics);
        Assert.Contains("typeof(global::Host.Own)", text);
        Assert.DoesNotContain("Other.Host.Manager", text);
        Assert.DoesNotContain("Other.Objects.Thing", text);
    }

    /// <summary>
    /// Runs the generator and then emits the updated compilation, so the returned image contains
    /// the glue as well as the source.
    /// </summary>
    private static MetadataReference CompileWithGlue(string name, string source, params MetadataReference[] references)
    {
        var compilation = CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(source)], [.. s_framework, .. references],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        CSharpGeneratorDriver.Create(new LuaBindingGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        using var stream = new MemoryStream();
        var result = output.Emit(stream);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        // Guards the premise of the caller: unless this assembly really has glue for Thing,
        // finding no Thing in the next assembly would prove nothing. The source passed in does not
        // contain that text, so a match comes from the generator.
        Assert.Contains(output.SyntaxTrees, t => t.ToString().Contains("global::Other.Objects.Thing"));
        return MetadataReference.CreateFromImage(stream.ToArray());
    }

    [Fact]
    public void GeneratesNothingWithoutTheBindingPackage()
    {
        // No reference is passed, although the source declares and uses an attribute named
        // LuaBound. The marker name alone must not trigger output.
        var (text, _) = Generate("namespace Host { [LuaBound] public class Own { } public class LuaBoundAttribute : System.Attribute { } }");
        Assert.Equal("", text);
    }
}
