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
    /// is protected for the combination that made it. Does nothing without a pending type. A piece hit while it
    /// falls hands its fall over: it stops where it is and the new piece falls on from there to the cell.
    /// </summary>
    public void ChangeType(Action<Item>? callback = null, bool dontDestroyForThisCombine = true)
    {
        if (nextType == ItemsTypes.NONE || square is not { } cell || !SceneObject.ActiveInHierarchy) return;
        var level = Level;
        if (level is not null && level.gameStatus != GameState.PrepareGame) MatchSounds.Play(MatchSounds.appearStipedColorBomb);
        var newItem = cell.GenItem(false, nextType, color);
        if (newItem is null)
        {
            NextType = ItemsTypes.NONE;
            callback?.Invoke(this);
            return;
        }
        newItem.dontDestroyForThisCombine = dontDestroyForThisCombine;
        newItem.Transform.Position = Transform.Position;
        newItem.debugType = newItem.currentType;
        if (MatchLog.BonusShowLog) MatchLog.Bonus("set " + nextType + " " + Name + " to " + newItem.Name);
        cell.Item = newItem;
        NextType = ItemsTypes.NONE;
        cell.DestroyBlock();
        var handsOverFall = falling;
        if (handsOverFall)
        {
            StopFalling();
            newItem.FallOnToCell();
        }
        // A replaced piece that was falling leaves the board at once, so the rest then runs on the new piece.
        (handsOverFall ? newItem : this).StartRoutine(FinishTypeChange(newItem, generation, handsOverFall, callback));
    }

    /// <summary>While the game is in play, every piece of the board with a pending type becomes that bonus.</summary>
    public static void CheckAndChangeTypes()
    {
        var level = LevelManager.THIS;
        if (level is null || level.gameStatus != GameState.Playing || level.field is not { } board) return;
        foreach (var item in board.GetItems())
            if (item.nextType != ItemsTypes.NONE) item.ChangeType(null, true);
    }

    /// <summary>
    /// After a short settle the new piece looks below itself and rests in its cell (unless it falls there), and
    /// the replaced piece, when nothing else takes it away, goes back to the pool.
    /// </summary>
    private IEnumerator FinishTypeChange(Item newItem, int life, bool handsOverFall, Action<Item>? callback)
    {
        if (handsOverFall) LeaveReplacedPiece(life);
        yield return s_typeChangeSettle;
        newItem.CheckSquareBelow();
        if (!newItem.falling && newItem.square is { } newCell) newItem.Transform.Position = InFrontOf(newCell.GetPosition());
        LeaveReplacedPiece(life);
        callback?.Invoke(newItem);
        yield return s_typeChangeEnd;
    }

    /// <summary>The replaced piece goes back to the pool, unless its destruction already takes it there.</summary>
    private void LeaveReplacedPiece(int life)
    {
        if (!IsSameLife(life) || destroying) return;
        OnDestroyItem(this);
    }
}
