using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>States of a level. The numbers are part of the scripts' contract and never change.</summary>
[LuaBound]
public enum GameState
{
    Map = 0,
    PrepareGame = 1,
    RegenLevel = 2,
    Tutorial = 3,
    Pause = 4,
    Playing = 5,
    PreFailed = 6,
    GameOver = 7,
    GiveUp = 8,
    MoreCoins = 9,
    ChangeSubLevel = 10,
    PreWinAnimations = 11,
    Win = 12,
    WaitForPopup = 13,
    WaitAfterClose = 14,
    BlockedGame = 15,
    BombFailed = 16,
}
