namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>An unbound base: its public members belong to the bound types derived from it.</summary>
public abstract class Shape
{
    public string Label { get; set; } = "shape";

    public virtual int Sides => 0;

    public int Twice(int x) => 2 * x;
}
