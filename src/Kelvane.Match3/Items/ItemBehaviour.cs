using HoneyDrops.Scripts.Core;
using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The last step of a piece's destruction: a pending bonus takes its place, then the piece leaves every cell and
/// goes back to the pool, unless a protection flag keeps it.
/// </summary>
[LuaBound]
public abstract class ItemBehaviour : Behaviour
{
    /// <summary>Returns the piece to the pool (after turning it into its pending bonus, if any).</summary>
    public void DestroyBehaviour()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (SceneObject.GetComponent<Item>() is not { } item) return;
        // Without a pending bonus nothing is waited for: the piece goes at once, as the routine's first step would.
        if (item.nextType == ItemsTypes.NONE) PutAway(item);
        else StartRoutine(DestroyDelay(item));
    }

    public IEnumerator DestroyDelay(Item item)
    {
        if (item.nextType != ItemsTypes.NONE) yield return TypeChanged(item);
        if (PutAway(item)) yield return null;
    }

    /// <summary>Turns the piece into its pending bonus; the wait ends when that is done or the piece went away.</summary>
    private static WaitUntil TypeChanged(Item item)
    {
        var changed = false;
        item.ChangeType(_ => changed = true, true);
        return new WaitUntil(() => changed || !item.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Takes the piece off the board unless a protection flag keeps it; true when it went.</summary>
    private static bool PutAway(Item item)
    {
        if (MatchLog.DestroyingShowLog)
            MatchLog.Destroying(" dontDestroyOnThisMove " + item.dontDestroyOnThisMove + " dontDestroyForThisCombine " + item.dontDestroyForThisCombine);
        if (item.dontDestroyOnThisMove || item.dontDestroyForThisCombine)
        {
            item.StopDestroy();
            return false;
        }
        if (MatchLog.DestroyingShowLog) MatchLog.Destroying(item.instanceID + " destroyed " + item.Name);
        OnDestroyItem(item);
        return true;
    }

    /// <summary>Takes the piece off its board (every cell still holding it) and puts it back into the pool.</summary>
    public static void OnDestroyItem(Item item)
    {
        var field = item.field;
        item.square = null;
        if (field is not null)
            foreach (var square in field.squaresArray)
                if (square is not null && square.Item == item) square.Item = null;
        item.previousSquare = null;
        item.tutorialItem = false;
        item.NextType = ItemsTypes.NONE;
        ObjectPooler.ReturnToPool(item.SceneObject);
    }
}
