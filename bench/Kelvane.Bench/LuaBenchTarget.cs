using Kelvane.Lua;

namespace Kelvane.Bench;

/// <summary>The host class both Lua bindings call in the Lua benchmarks.</summary>
[LuaBound]
public static class LuaBenchTarget
{
    public static int Add(int a, int b) => a + b;
}
