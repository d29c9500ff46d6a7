using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>A boost the player can arm on the level screen; the empty icon (type <c>None</c>) stands for no boost.</summary>
[LuaBound]
public sealed class BoostIcon
{
    public BoostType type = BoostType.None;

    public BoostIcon()
    {
    }

    public BoostIcon(BoostType type)
    {
        this.type = type;
    }
}
