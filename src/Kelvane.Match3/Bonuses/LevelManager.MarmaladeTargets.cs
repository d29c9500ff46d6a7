using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.Core;

/// <summary>Where a marmalade flight helps the level goal most.</summary>
public sealed partial class LevelManager
{
    /// <summary>
    /// For a goal counting a block kind: the first unclaimed cell holding that kind (<paramref name="isBlock"/>);
    /// for a jelly goal: the first unclaimed playable cell without jelly; otherwise (-1, -1).
    /// </summary>
    public Vector2Int GetMarmaladeTargetItemPos(out bool isBlock)
    {
        isBlock = false;
        if (field is not { } board || levelData?.target?.name is not { } goal || !Enum.TryParse<SquareTypes>(goal, out var kind))
            return new Vector2Int(-1, -1);
        var jelly = kind == SquareTypes.JellyBlock;
        foreach (var cell in board.squaresArray)
        {
            if (cell is null || cell.IsNone() || IsAlive(cell.marmaladeTarget) && cell.marmaladeTarget.ActiveInHierarchy) continue;
            if (jelly ? !cell.HasJelly() && !cell.IsUndestroyable() && cell.Item is not null : cell.IsTypeExist(kind))
            {
                isBlock = !jelly;
                return new Vector2Int(cell.col, cell.row);
            }
        }
        return new Vector2Int(-1, -1);
    }
}
