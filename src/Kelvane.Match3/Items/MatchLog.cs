using HoneyDrops.Scripts.Core;
using Kelvane.Engine;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The game's log keeper: three channels (falling, destroying, bonus appearance) switched by the level manager's
/// debug settings, off by default. Lines go to the engine log at info level.
/// </summary>
[LuaBound]
public static class MatchLog
{
    public static bool FallingShowLog => LevelManager.THIS?.DebugSettings.FallingLog == true;

    /// <summary>Whether <paramref name="level"/> logs falling: the per-frame check of a falling piece, which knows its level.</summary>
    internal static bool FallingShowLogOf(LevelManager? level) => level?.DebugSettings.FallingLog == true;

    public static bool DestroyingShowLog => LevelManager.THIS?.DebugSettings.DestroyLog == true;

    public static bool BonusShowLog => LevelManager.THIS?.DebugSettings.BonusCombinesShowLog == true;

    public static bool BonusCombinesShowLog => BonusShowLog;

    public static void Falling(string text) => Write(FallingShowLog, text);

    public static void Destroying(string text) => Write(DestroyingShowLog, text);

    public static void Bonus(string text) => Write(BonusShowLog, text);

    private static void Write(bool on, string text)
    {
        if (on) GameEngine.CurrentOrNull?.Log.Info(text);
    }
}
