using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>The menus the level flow opens.</summary>
[LuaBound]
public enum LevelMenu
{
    PrePlay,
    MenuComplete,
    MenuFailed,
    PreFailed,
    GiveUp,
    MoreCoins,
}
