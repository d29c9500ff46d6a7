using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>Direction limit of a flood fill; the local finder passes <see cref="NONE"/>.</summary>
[LuaBound]
public enum FindSeparating
{
    NONE = 0,
    HORIZONTAL = 1,
    VERTICAL = 2,
}
