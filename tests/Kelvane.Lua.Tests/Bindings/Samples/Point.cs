namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>A mutable struct: changes through its members are kept by the Lua value that holds it.</summary>
[LuaBound]
public struct Point(int x, int y)
{
    public int X { get; set; } = x;
    public int Y = y;

    public void Move(int dx) => X += dx;

    public override readonly string ToString() => $"({X}, {Y})";
}
