using System.Collections;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    private static readonly WaitForSeconds s_typeChangeSettle = new(0.1f);
    private static readonly WaitForSeconds s_typeChangeEnd = new(0.3f);

    /// <summary>Makes the piece a <paramref name="newType"/> at once (a new piece of that type takes its cell).</summary>
    public void SetType(ItemsTypes newType)
    {
        NextType = newType;
        ChangeType(null, true);
    }

    /// <summary>
    /// Replaces the piece by a new one of its pending type with the same colour, in the same cell; the new piece
    /// is protected for the combination that made it. Does nothing without a pending type.
    /// </summary>
    public void ChangeType(Action<Item>? callback = null, bool dontDestroyForThisCombine = true)
    {
        if (nextType == ItemsTypes.NONE || square is null || !SceneObject.ActiveInHierarchy) return;
        StartRoutine(ChangeTypeCor(callback, dontDestroyForThisCombine));
    }

    /// <summary>While the game is in play, every piece of the board with a pending type becomes that bonus.</summary>
    public static void CheckAndChangeTypes()
    {
        var level = LevelManager.THIS;
        if (level is null || level.gameStatus != GameState.Playing || level.field is not { } board) return;
        foreach (var item in board.GetItems())
            if (item.nextType != ItemsTypes.NONE) item.ChangeType(null, true);
    }

    private IEnumerator ChangeTypeCor(Action<Item>? callback, bool protect)
    {
        var level = LevelManager.THIS;
        if (level is not null && level.gameStatus != GameState.PrepareGame) MatchSounds.Play(MatchSounds.appearStipedColorBomb);
        var cell = square!;
        var newItem = cell.GenItem(false, nextType, color);
        if (newItem is null)
        {
            NextType = ItemsTypes.NONE;
            callback?.Invoke(this);
            yield break;
        }
        newItem.dontDestroyForThisCombine = protect;
        newItem.Transform.Position = Transform.Position;
        newItem.debugType = newItem.currentType;
        if (MatchLog.BonusShowLog) MatchLog.Bonus("set " + nextType + " " + Name + " to " + newItem.Name);
        cell.Item = newItem;
        NextType = ItemsTypes.NONE;
        cell.DestroyBlock();
        yield return s_typeChangeSettle;
        newItem.CheckSquareBelow();
        if (newItem.square is { } newCell) newItem.Transform.Position = InFrontOf(newCell.GetPosition());
        if (!destroying)
        {
            square = null;
            ObjectPooler.ReturnToPool(SceneObject);
        }
        callback?.Invoke(newItem);
        yield return s_typeChangeEnd;
    }
}
