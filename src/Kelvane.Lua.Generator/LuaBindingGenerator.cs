using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kelvane.Lua.Generator;

/// <summary>
/// Emits raw Lua C functions for the types marked <c>[LuaBound]</c> (matched by simple name, any namespace) and the
/// types named by <c>[assembly: LuaBindType(typeof(X))]</c>, in this compilation and in referenced assemblies whose
/// types no other referenced glue covers (an assembly built with this generator carries glue for itself and for
/// the assemblies it references). The glue registers through
/// <c>&lt;AssemblyName&gt;.LuaBindings.Register(LuaState)</c> and carries its Lua API reference as markdown.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var model = context.CompilationProvider.Select((compilation, ct) => BindingModel.Build(compilation, ct));
        context.RegisterSourceOutput(model, (spc, m) =>
        {
            if (m is null) return;
            foreach (var file in new GlueEmitter(m).Emit()) spc.AddSource(file.Key, file.Value);
        });
    }
}
