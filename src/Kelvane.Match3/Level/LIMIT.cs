using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>What a level's limit counts.</summary>
[LuaBound]
public enum LIMIT
{
    MOVES = 0,
    TIME = 1,
}
