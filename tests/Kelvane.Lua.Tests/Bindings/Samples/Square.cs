/*
 * Inherits Label and Twice from Shape and overrides just Sides.
 */
namespace Kelvane.Lua.Tests.Bindings.Samples;

[LuaBound]
public sealed class Square : Shape
{
    public override int Sides => 4;
}
