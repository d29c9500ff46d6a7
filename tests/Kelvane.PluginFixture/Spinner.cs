using Kelvane.Lua;

namespace Kelvane.Plugin;

/// <summary>A script component of another assembly: Lua sees its own members and those of <see cref="LuaComponent"/>.</summary>
[LuaBound]
public sealed class Spinner : LuaComponent
{
    public int turns;

    public void Turn() => turns++;
}
