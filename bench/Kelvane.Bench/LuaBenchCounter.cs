using Kelvane.Lua;

namespace Kelvane.Bench;

/// <summary>An instance both Lua bindings call in the Lua benchmarks (method call and property read).</summary>
[LuaBound]
public sealed class LuaBenchCounter
{
    public int Value { get; set; }

    public int Inc() => ++Value;
}
