using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.Items;

/// <summary>What a standing move costs: one move on a moves level, unless the free-move boost pays for it.</summary>
internal static class MoveSpending
{
    public static bool IsFreeMove(this LevelManager level) => level.activatedBoost?.type == BoostType.FreeMove;

    /// <summary>Spends a move (and counts it) or, with the free-move boost armed, uses up the boost instead.</summary>
    public static void SpendMove(this LevelManager level)
    {
        if (level.IsFreeMove())
        {
            level.ActivatedBoost = null;
            return;
        }
        if (level.levelData is { limitType: LIMIT.MOVES } data) data.limit--;
        level.moveID++;
    }
}
