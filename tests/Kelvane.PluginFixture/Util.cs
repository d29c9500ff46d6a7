using Kelvane.Lua;

namespace Kelvane.Plugin;

/// <summary>Shares its short name with the host's <c>Kelvane.Util</c>, whose shorter namespace keeps "Util" in Lua.</summary>
[LuaBound]
public sealed class Util
{
    public string Kind => "plugin";
}
