/*
 * Bound base type whose virtual Kind lets derived types answer differently.
 */
namespace Kelvane.Lua.Tests.Bindings.Samples;

[LuaBound]
public class Asset(string name)
{
    public string Name { get; } = name;

    public virtual string Kind => "asset";

    public override string ToString() => "Asset(" + Name + ")";
}
