using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Bonuses;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The marmalade: activated it clears its cell and the four next to it; destroyed it launches its flying pieces
/// (<see cref="MarmaladeFly"/>), which seek the targets that help the goal most. It leaves the board when every
/// flight has arrived. Swapped with a striped piece or an area bomb, its flights turn their targets into that bonus.
/// </summary>
[LuaBound]
public sealed class ItemMarmalade : ItemTyped
{
    /// <summary>Flying pieces launched on destruction, and the extra ones of marmalade + marmalade.</summary>
    public const int FlightsPerLaunch = 3;

    public bool noMarmaladeLaunch;

    public Item? secondItem;

    public List<MarmaladeFly> marmalades = [];

    public List<MarmaladeFly> oneMoreMarmalades = [];

    public bool destroyStarted;

    public override void InitItem()
    {
        base.InitItem();
        noMarmaladeLaunch = false;
        destroyStarted = false;
        secondItem = null;
    }

    /// <summary>Activation by a swap (<paramref name="item2"/> the partner) or a double tap (<paramref name="item2"/> = this).</summary>
    public override void Check(Item item1, Item? item2)
    {
        if (item2 is { currentType: ItemsTypes.MARMALADE } && item2 != item1)
        {
            OneMoreMarmalade();
            item2.DestroyItem(true, true, item1);
        }
        else if (item2 is { currentType: ItemsTypes.MULTICOLOR })
        {
            item2.Check(item2, item1);
            Level?.FindMatches();
            return;
        }
        else if (item2 is { currentType: ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.PACKAGE } && item2 != item1)
        {
            item1.destroying = true;
            Destroy(item1, item2);
            Level?.FindMatches();
            return;
        }
        if (Level is not { } level || item1.square is not { } cell) return;
        var around = level.GetSquaresAroundSquare4(cell);
        if (cell.HasJelly() || (item2?.square?.HasJelly() ?? false))
        {
            var report = new List<Square>(around);
            BonusCells.AddDistinct(report, [cell]);
            if (item2?.square is { } other) BonusCells.AddDistinct(report, [other]);
            BonusCells.Report(report);
        }
        var cells = new List<Square>(around);
        BonusCells.AddDistinct(cells, [cell]);
        cells.Reverse();
        foreach (var target in cells)
            if (target.Item is { } piece && piece.Explodable) piece.DestroyItem(true, true, item1 == piece ? null : item1);
        level.FindMatches();
    }

    /// <summary>Destruction: launches the flying pieces (carrying the partner's bonus type) and waits for them.</summary>
    public override void Destroy(Item item1, Item? item2)
    {
        if (KeptByProtectingLayer(item1)) return;
        item1.destroying = true;
        item1.destroyRoutineStarted = true;
        var partnerType = item2?.currentType ?? ItemsTypes.NONE;
        var launched = false;
        if (!noMarmaladeLaunch && !destroyStarted)
        {
            destroyStarted = true;
            launched = CreateMarmalade(partnerType is ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.PACKAGE ? partnerType : ItemsTypes.NONE);
        }
        switch (item2)
        {
            case null:
                break;
            case { currentType: ItemsTypes.MARMALADE }:
                item2.GetTopItemInterface()?.Destroy(item2, null);
                break;
            case { currentType: ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.PACKAGE }:
                item2.destroying = true;
                item2.destroyRoutineStarted = true;
                item2.SmoothDestroy();
                break;
            case { currentType: ItemsTypes.MULTICOLOR }:
                OnDestroyItem(item2);
                break;
            case { Combinable: true }:
                item2.DestroyItem(false, true, null, false);
                break;
        }
        square?.DestroyBlock();
        if (!launched)
        {
            DestroyBehaviour();
            return;
        }
        LeaveCell();
        StartRoutine(WaitForReachTarget());
    }

    /// <summary>Prepares and starts every flying piece; false when there was none to start.</summary>
    public bool CreateMarmalade(ItemsTypes itemsType)
    {
        EnsureFlights();
        if (Level is not { } level) return false;
        BonusSounds.Play(BonusSounds.marmaladeLaunch);
        var random = Engine.Random;
        foreach (var fly in marmalades) Launch(fly, itemsType, level, random);
        return marmalades.Count > 0;
    }

    /// <summary>Marmalade + marmalade: the extra flying pieces start too.</summary>
    public void OneMoreMarmalade()
    {
        EnsureFlights();
        if (Level is not { } level) return;
        destroyStarted = true;
        destroying = true;
        destroyRoutineStarted = true;
        foreach (var fly in oneMoreMarmalades)
        {
            fly.SceneObject.SetActive(true);
            Launch(fly, ItemsTypes.NONE, level, Engine.Random);
        }
        foreach (var fly in marmalades) Launch(fly, ItemsTypes.NONE, level, Engine.Random);
        LeaveCell();
        StartRoutine(WaitForReachTarget());
    }

    /// <summary>
    /// While its flights are out the marmalade frees its cell for falling pieces; a bonus a match left pending on
    /// it takes the cell now, while it is still the marmalade's to give.
    /// </summary>
    private void LeaveCell()
    {
        if (GetSpriteRenderer() is { } body) body.Enabled = false;
        if (nextType != ItemsTypes.NONE) ChangeType(null, true);
        if (square is { } cell && cell.Item == this) cell.Item = null;
    }

    private void Launch(MarmaladeFly fly, ItemsTypes itemsType, LevelManager level, Kelvane.Engine.EngineRandom random)
    {
        fly.SceneObject.SetActive(true);
        fly.reachedTarget = false;
        fly.nextItemType = itemsType;
        fly.thisItem = this;
        fly.targets = itemForEditor is { EnableMarmaladeTargets: true } design ? [.. design.TargetMarmaladePositions] : [];
        fly.setJelly = (square?.HasJelly() ?? false) || (level.lastSwitchedItem?.square?.HasJelly() ?? false);
        var goal = level.GetMarmaladeTargetItemPos(out var isBlock);
        fly.targetIsBlock = false;
        if (goal.x >= 0 && goal.y >= 0)
        {
            fly.targets.Insert(0, goal);
            fly.targetIsBlock = isBlock;
        }
        else if (field is { } board)
        {
            foreach (var candidate in board.GetRandomItems(5))
            {
                if (candidate.square is null || EngineObject.IsAlive(candidate.marmaladeTarget) && candidate.marmaladeTarget.ActiveInHierarchy) continue;
                fly.targets.Add(new Vector2Int(candidate.square.col, candidate.square.row));
                break;
            }
        }
        fly.Transform.Position = Transform.Position with { Z = Transform.Position.Z - 0.3f };
        fly.SetDirection(random.Range(0, 2) == 0 ? Vector3.UnitX : -Vector3.UnitX);
        fly.StartFly();
    }

    private IEnumerator WaitForReachTarget()
    {
        while (AnyFlying()) yield return null;
        DestroyBehaviour();
    }

    private bool AnyFlying()
    {
        foreach (var fly in marmalades)
            if (fly.SceneObject.ActiveSelf && !fly.reachedTarget) return true;
        foreach (var fly in oneMoreMarmalades)
            if (fly.SceneObject.ActiveSelf && !fly.reachedTarget) return true;
        return false;
    }

    /// <summary>The flying pieces are child objects made on first use, resting hidden inside the piece.</summary>
    private void EnsureFlights()
    {
        if (marmalades.Count > 0) return;
        for (var i = 0; i < FlightsPerLaunch * 2; i++)
        {
            var obj = new SceneObject("marmaladeFly" + i);
            obj.Transform.SetParent(Transform, worldPositionStays: false);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = ItemFactory.findSprite("marmalade_fly");
            renderer.Color = Palette.Of(color);
            renderer.SortingOrder = 2;
            var fly = obj.AddComponent<MarmaladeFly>();
            fly.scale = obj.Transform.LocalScale;
            fly.startDirection = new Vector3(0, -0.5f, 0);
            (i < FlightsPerLaunch ? marmalades : oneMoreMarmalades).Add(fly);
            obj.SetActive(false);
        }
    }
}
