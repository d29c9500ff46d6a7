using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    private static readonly WaitForFixedUpdate s_destroyStep = new();

    /// <summary>
    /// Asks for the piece's destruction. A holding layer of its cell keeps the piece and takes the hit instead
    /// (wire, rope, a last box over a hidden slot, a last spoon; a spoon of several layers keeps the piece without
    /// a hit); a protected piece or one that is not explodable stays. Otherwise the destruction routine runs once
    /// and the level's match-and-fall loop is asked to run.
    /// </summary>
    public void DestroyItem(bool showScore = false, bool particles = true, Item? explodedItem = null, bool explEffect = false)
    {
        if (!SceneObject.ActiveInHierarchy || destroying) return;
        if (square is { } cell && KeptByItsCell(cell))
        {
            StopDestroy();
            return;
        }
        this.explodedItem = explodedItem;
        var level = Level;
        var targetedByFlight = IsAlive(marmaladeTarget) && marmaladeTarget.ActiveInHierarchy;
        var unprotected = !dontDestroyForThisCombine && !dontDestroyOnThisMove && !needFall;
        if ((explodedItem is not null || targetedByFlight || unprotected) && Explodable)
        {
            if (currentType == ItemsTypes.INGREDIENT && square?.nextSquare is not null) return;
            destroying = true;
            level?.FindMatches();
            if (MatchLog.DestroyingShowLog)
                MatchLog.Destroying("start destroy  type " + currentType + " nextType " + nextType + " " + instanceID);
            if (!destroyRoutineStarted) StartRoutine(DestroyCor(showScore, particles, explodedItem, explEffect));
            return;
        }
        StopDestroy();
    }

    /// <summary>Cancels a requested destruction: the piece rests again.</summary>
    public void StopDestroy()
    {
        if (MatchLog.DestroyingShowLog) MatchLog.Destroying("Stop destroy " + instanceID);
        destroying = false;
        destroyNext = false;
        destroyRoutineStarted = false;
    }

    /// <summary>Whether the cell's top layer keeps the piece; the layer takes the hit unless it is a spoon of several layers.</summary>
    private bool KeptByItsCell(Square cell)
    {
        var top = cell.GetSubSquare().type;
        if (top == SquareTypes.SpoonBlock)
        {
            if (cell.CountLayers(SquareTypes.SpoonBlock) == 1) cell.DestroyBlock();
            return true;
        }
        var kept = top is SquareTypes.WireBlock or SquareTypes.RopeBlock
                   || (top == SquareTypes.BoxBlock && currentType == ItemsTypes.HIDE_SLOT && cell.CountLayers(SquareTypes.BoxBlock) == 1);
        if (kept) cell.DestroyBlock();
        return kept;
    }

    private IEnumerator DestroyCor(bool showScore, bool particles, Item? exploded, bool explEffect)
    {
        destroyRoutineStarted = true;
        if (exploded is not null) switchItem = exploded;
        MatchSounds.PlayRandom(MatchSounds.destroy);
        Level?.levelData?.GetTargetObject()?.CheckItems([this]);
        if (explEffect || globalExplEffect) ItemEffects.Replace(Transform.Position);
        if (particles && IsSplashKind())
        {
            anim?.SetTrigger("destroy");
            ItemEffects.Place("FireworkSplash", Transform.Position, color);
        }
        PlusFiveBonus.OnItemDestroyed(this);
        var level = Level;
        if (showScore) level?.ShowPopupScore(scoreForItem, Transform.Position, color);
        if (level is not null)
        {
            LevelManager.Score += scoreForItem;
            level.CheckStars();
        }
        var life = generation;
        yield return s_destroyStep;
        if (life != generation) yield break;
        GetTopItemInterface()?.Destroy(this, null);
    }

    private bool IsSplashKind() =>
        (currentType == ItemsTypes.NONE && nextType == ItemsTypes.NONE) ||
        currentType is ItemsTypes.SPIRAL or ItemsTypes.LAMP or ItemsTypes.SWIMRING;
}
