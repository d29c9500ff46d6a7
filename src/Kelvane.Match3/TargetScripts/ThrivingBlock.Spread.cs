using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>
/// Spreading: after each move in which no thriving block was destroyed, one thriving block grows onto a
/// neighbouring plain cell, taking the place of its piece. At most one block grows per move.
/// </summary>
public sealed partial class ThrivingBlock
{
    /// <summary>Seconds after a growth during which no other block grows (the rest of the same move's turn end).</summary>
    public const float GrowthPause = 1f;

    protected override void OnEnable()
    {
        base.OnEnable();
        lastMoveID = LevelManager.THIS?.moveID ?? 0;
        LevelManager.OnTurnEnd += SpreadAfterMove;
    }

    protected override void OnDisable()
    {
        LevelManager.OnTurnEnd -= SpreadAfterMove;
        if (LevelManager.THIS is { } level) level.thrivingBlockDestroyed = true;
        base.OnDisable();
    }

    /// <summary>
    /// Once per move: unless a thriving block was destroyed in it or another one just grew, the first cross
    /// neighbour (bottom, top, left, right) that takes pieces, has no layer and holds a plain piece gets a new
    /// thriving block, and its piece is removed.
    /// </summary>
    public void SpreadAfterMove()
    {
        if (LevelManager.THIS is not { } level || level.moveID == lastMoveID) return;
        lastMoveID = level.moveID;
        if (level.thrivingBlockDestroyed || blockCreated) return;
        if (field?.GetSquare(col, row) is not { } cell) return;
        foreach (var neighbour in cell.GetAllNeghborsCross())
        {
            if (!neighbour.CanGoInto() || neighbour.type != SquareTypes.EmptySquare || neighbour.subSquares.Count > 0) continue;
            if (neighbour.Item is not { currentType: ItemsTypes.NONE } piece) continue;
            blockCreated = true;
            level.CallAfter(GrowthPause, () => blockCreated = false);
            neighbour.Item = null;
            piece.SmoothDestroy();
            neighbour.CreateObstacle(SquareTypes.ThrivingBlock, 1);
            return;
        }
    }
}
