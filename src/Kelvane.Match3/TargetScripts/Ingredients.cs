using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>
/// Bringing ingredients down: an ingredient that comes to rest on its board's bottom row is destroyed and counted.
/// Reached when the remaining amount is below 1; the sub level part compares the current board's tally.
/// </summary>
public sealed class Ingredients : Target
{
    /// <summary>Ingredients collected on each board.</summary>
    public int[] collectedPerBoard = [];

    public override void InitTarget()
    {
        amount = subTargetContainers.Sum(s => s.count);
        destAmount = amount;
        collectedPerBoard = new int[Math.Max(1, LevelManager.THIS?.levelData?.fields.Count ?? 1)];
    }

    public override bool IsIngredientRequire() => true;

    public override void CheckTargetItemsAfterDestroy()
    {
        if (LevelManager.THIS is not { field: { } board } level) return;
        foreach (var item in board.GetItems(false, null, true))
        {
            if (item.currentType != ItemsTypes.INGREDIENT || item.falling || item.square is not { } square || !square.IsBottom()) continue;
            var position = item.Transform.Position;
            item.DestroyItem();
            amount = Math.Max(0, amount - 1);
            if (Array.Find(subTargetContainers, s => s.count > 0) is { } sub)
            {
                sub.changeCount(-1);
                GoalProgress.Report(sub, position);
            }
            var index = level.currentSubLevel - 1;
            if (index >= 0 && index < collectedPerBoard.Length) collectedPerBoard[index]++;
        }
    }

    public override bool IsTotalTargetReached() => amount < 1;

    public override bool IsTargetReachedSublevel()
    {
        var index = (LevelManager.THIS?.currentSubLevel ?? 1) - 1;
        var wanted = LevelManager.THIS?.levelData?.ingrCountTarget is { } perBoard && index < perBoard.Length ? perBoard[index] : 0;
        return IsTotalTargetReached() || (wanted > 0 && index < collectedPerBoard.Length && collectedPerBoard[index] >= wanted);
    }
}
