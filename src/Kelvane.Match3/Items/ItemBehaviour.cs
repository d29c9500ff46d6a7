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
        StartRoutine(DestroyDelay(item));
    }

    public IEnumerator DestroyDelay(Item item)
    {
        if (item.nextType != ItemsTypes.NONE)
        {
            var changed = false;
            item.ChangeType(_ => changed = true, true);
            yield return new WaitUntil(() => changed || !item.SceneObject.ActiveInHierarchy);
        }
        if (MatchLog.DestroyingShowLog)
            MatchLog.Destroying(" dontDestroyOnThisMove " + item.dontDestroyOnThisMove + " dontDestroyForThisCombine " + item.dontDestroyForThisCombine);
        if (item.dontDestroyOnThisMove || item.dontDestroyForThisCombine)
        {
            item.StopDestroy();
            yield break;
        }
        if (MatchLog.DestroyingShowLog) MatchLog.Destroying(item.instanceID + " destroyed " + item.Name);
        OnDestroyItem(item);
        yield return null;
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
