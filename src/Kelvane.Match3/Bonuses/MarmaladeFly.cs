using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Tweens;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Bonuses;

/// <summary>
/// One flying piece of a marmalade: spins up and drifts near the board, picks the target that helps the goal most
/// (a piece or a cell), flies to it and destroys it. A target lost mid-flight is chosen again; a launch that finds
/// nothing to strike gives up after <see cref="SeekSeconds"/> of seeking, so the move still settles.
/// </summary>
[LuaBound]
public sealed class MarmaladeFly : Behaviour, ILongDestroyable
{
    /// <summary>How long a flight looks for a target before it ends without one.</summary>
    public const float SeekSeconds = 2f;

    private const float FlySeconds = 0.4f;

    /// <summary>Longer than a type change takes (0.1 s) before the new bonus exists.</summary>
    private const float ChangeTypeBound = 0.5f;

    private static readonly WaitForSeconds s_seekStep = new(0.01f);

    private bool _flying;
    private Routine? _loop;

    public SceneObject? explosionTemplate;

    public SceneObject? particles;

    public Action? callback;

    public bool reachedTarget;

    public int priority = 1;

    public bool canBeStarted;

    public ItemsTypes nextItemType;

    public bool setJelly;

    public List<Vector2Int> targets = [];

    public float animationTime = 1.5f;

    public Vector3 pos;

    public Vector3 scale = Vector3.One;

    public Quaternion rot = Quaternion.Identity;

    public int originSortingOrder = 2;

    public Vector3 startDirection = new(0, -1, 0);

    public ItemMarmalade? thisItem;

    public IMarmaladeTargetable? TargetItem;

    public bool targetIsBlock;

    public Square? TargetSquare;

    public bool IsAnimationFinished() => reachedTarget;

    public int GetPriority() => priority;

    public bool CanBeStarted() => canBeStarted;

    public void SecondPartDestroyAnimation(Action callback) => this.callback = callback;

    protected override void OnEnable()
    {
        if (particles is not null) particles.SetActive(false);
        targets.Clear();
        TargetItem = null;
        TargetSquare = null;
        RestPose();
    }

    /// <summary>A flight cut off by pooling gives up its claims and no longer holds the level's loop.</summary>
    protected override void OnDisable()
    {
        reachedTarget = false;
        Transform.KillTweens();
        Release();
        _loop = null;
        StopAllRoutines();
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.SortingLayerName = "Default";
            renderer.SortingOrder = originSortingOrder;
        }
        EndFlying();
        RestPose();
    }

    /// <summary>Shows the trail, lifts the sprite above the pieces and claims the first free predefined target.</summary>
    public void StartFly()
    {
        if (particles is not null) particles.SetActive(true);
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Enabled = true;
            renderer.SortingLayerName = "ItemMask";
            renderer.SortingOrder = 10;
        }
        canBeStarted = true;
        if (!_flying && LevelManager.THIS is { } level)
        {
            _flying = true;
            level.marmaladesFlying++;
        }
        var board = thisItem?.field;
        foreach (var target in targets)
        {
            if (board?.GetSquare(target.x, target.y) is not { } cell || IsClaimed(cell.marmaladeTarget)) continue;
            if (targetIsBlock)
            {
                TargetSquare = cell;
                cell.marmaladeTarget = SceneObject;
            }
            else if (cell.Item is { } item && !IsClaimed(item.marmaladeTarget))
            {
                TargetItem = item;
                item.marmaladeTarget = SceneObject;
            }
            break;
        }
    }

    /// <summary>The launch drift: back along <see cref="startDirection"/>, then to a random point near the board, spinning up.</summary>
    public void SetDirection(Vector3 v)
    {
        startDirection = v;
        var angle = Engine.Random.Range(0f, MathF.Tau);
        var centre = thisItem?.field?.Transform.Position ?? Transform.Position;
        var drift = centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 3f;
        drift.Z = Transform.Position.Z;
        var half = animationTime / 2;
        Transform.MoveBy(-startDirection, half).SetTarget(Transform)
            .OnComplete(() => Transform.MoveTo(drift, half).SetTarget(Transform));
        Transform.ScaleTo(1.5f, animationTime).SetTarget(Transform);
        Transform.LocalRotateBy(new Vector3(0, 0, 360), animationTime).SetTarget(Transform);
        CallAfter(animationTime, () =>
        {
            if (SceneObject.ActiveInHierarchy) _loop = StartRoutine(FindTargetLoop());
        });
    }

    /// <summary>Seeks a target (every 0.01 s, at most <see cref="SeekSeconds"/>), then flies to it in 0.4 s.</summary>
    public IEnumerator FindTargetLoop()
    {
        var began = Engine.Time.Time;
        while (!HasTarget())
        {
            if (targetIsBlock) FindSquareTarget();
            else FindTarget();
            if (HasTarget()) break;
            if (Engine.Time.Time - began >= SeekSeconds)
            {
                Arrive();
                yield break;
            }
            yield return s_seekStep;
        }
        Transform.KillTweens();
        var destination = TargetPosition() with { Z = Transform.Position.Z };
        Transform.MoveTo(destination, FlySeconds).SetEase(Ease.InOutBack).SetTarget(Transform)
            .OnUpdate(() => CheckTargetUpdate(0))
            .OnComplete(() =>
            {
                if (targetIsBlock) ReachSquare();
                else ReachItem();
            });
        Transform.ScaleTo(1.2f, FlySeconds).SetTarget(Transform);
    }

    /// <summary>Chooses the target piece by the goal's priorities; the nearest candidate of the first rule that has one wins.</summary>
    public void FindTarget()
    {
        if (thisItem?.field is not { } board) return;
        var candidates = Candidates(board, includeGoalCells: true);
        if (Nearest(candidates) is not { } target) return;
        if (target.GetMarmaladeTarget is null || !IsClaimed(target.GetMarmaladeTarget)) target.GetMarmaladeTarget = SceneObject;
        TargetItem = target;
    }

    /// <summary>For a cell flight: the goal's cell when free, else the cell of a piece chosen as for <see cref="FindTarget"/>.</summary>
    public void FindSquareTarget()
    {
        if (thisItem?.field is not { } board || LevelManager.THIS is not { } level) return;
        var goal = level.GetMarmaladeTargetItemPos(out _);
        if (board.GetSquare(goal.x, goal.y) is { } cell && !IsClaimed(cell.marmaladeTarget))
        {
            Claim(cell);
            return;
        }
        if (Nearest(Candidates(board, includeGoalCells: false))?.GetItem?.square is { } chosen && !IsClaimed(chosen.marmaladeTarget)) Claim(chosen);
    }

    /// <summary>On each step of the flight: a target destroyed, gone or inactive meanwhile makes the flight choose again.</summary>
    public void CheckTargetUpdate(float f)
    {
        var piece = targetIsBlock ? TargetSquare?.Item : TargetItem?.GetItem;
        var lost = targetIsBlock
            ? TargetSquare is null || !TargetSquare.SceneObject.ActiveInHierarchy
            : piece is null || !IsAlive(piece) || piece.destroying || !piece.SceneObject.ActiveInHierarchy;
        if (!lost) return;
        if (_loop is { } loop) StopRoutine(loop);
        Transform.PauseTweens();
        Transform.KillTweens();
        Release();
        _loop = StartRoutine(FindTargetLoop());
    }

    /// <summary>Arrival at a piece: turns it into the carried bonus, hits its cell's layer or destroys it.</summary>
    public void ReachItem()
    {
        if (TargetItem?.GetItem is { } target && target.SceneObject.ActiveInHierarchy)
        {
            if (setJelly && target.square is { } at && at.type is SquareTypes.EmptySquare or SquareTypes.NONE or SquareTypes.JellyBlock)
                CheckReachJellyTarget();
            target.destroyingByToolDirectEffect = true;
            var cellType = target.square?.type ?? SquareTypes.NONE;
            if (nextItemType != ItemsTypes.NONE && target.currentType is ItemsTypes.NONE or ItemsTypes.MULTICOLOR && !target.destroying
                && target.square is not null)
            {
                // The flight stays counted until the new bonus is asked to go, so the move cannot settle in between;
                // a type change cut off by pooling ends the flight after ChangeTypeBound all the same.
                target.NextType = nextItemType;
                target.ChangeType(made =>
                {
                    made.DestroyItem(true, true, null, false);
                    Arrive();
                }, false);
                CallAfter(ChangeTypeBound, Arrive);
                return;
            }
            else if (cellType is not (SquareTypes.NONE or SquareTypes.EmptySquare) && target.currentType is not (ItemsTypes.BALLON or ItemsTypes.NONE))
                target.square?.DestroyBlock();
            else if (target.currentType == ItemsTypes.MULTICOLOR)
                target.DestroyItem(true, true, null, false);
            else if (target.currentType == ItemsTypes.LAMP)
                target.square?.DestroyBlock();
            else
                target.DestroyItem(true, true, thisItem, false);
        }
        Arrive();
    }

    /// <summary>Arrival at a cell: its layer takes the hit.</summary>
    public void ReachSquare()
    {
        if (TargetSquare is { } cell && cell.SceneObject.ActiveInHierarchy)
        {
            CheckReachJellyTarget();
            cell.DestroyBlock();
            if (cell.Item is { } piece && !piece.destroying && piece.currentType == ItemsTypes.NONE) piece.DestroyItem(true, true, thisItem, false);
        }
        Arrive();
    }

    /// <summary>The end of the flight: an explosion where it lands, the match-and-fall loop asked to run, the piece put away.</summary>
    public void DestroyMarmalade()
    {
        // Without a template of its own the flight ends with the built-in landing flash.
        if (explosionTemplate is not null && Templates.Instantiate(explosionTemplate) is { } explosion)
        {
            explosion.Transform.Position = Transform.Position;
            SceneObject.Destroy(explosion, 1f);
        }
        else
        {
            BonusEffects.Landing(Transform.Position);
        }
        LevelManager.THIS?.FindMatches();
        SceneObject.SetActive(false);
    }

    /// <summary>Target filter: explodable, not waiting to fall, not falling, not being destroyed, not just created.</summary>
    public static bool ArgItems(Item item) =>
        item.Explodable && !item.needFall && !item.falling && !item.destroying && !item.justCreatedItem;

    private void Arrive()
    {
        if (reachedTarget || !SceneObject.ActiveInHierarchy) return;
        reachedTarget = true;
        callback?.Invoke();
        EndFlying();
        DestroyMarmalade();
    }

    private void CheckReachJellyTarget()
    {
        var cells = new List<Square>(3);
        if (targetIsBlock && TargetSquare is { } cell) cells.Add(cell);
        if (thisItem?.square is { } own) cells.Add(own);
        if (!targetIsBlock && TargetItem?.GetItem?.square is { } at) cells.Add(at);
        if (targetIsBlock && setJelly && thisItem?.field?.GetOneJellySquare() is { } more) cells.Add(more);
        BonusCells.Report(cells);
    }

    /// <summary>The first rule that yields a candidate: lonely or caged pieces (on a jelly flight, pieces off jelly), what lies below collectables, goal cells' pieces, obstacles, any explodable piece.</summary>
    private List<IMarmaladeTargetable> Candidates(Level.FieldBoard board, bool includeGoalCells)
    {
        var items = board.GetItems(false, null, true);
        var list = new List<IMarmaladeTargetable>();
        void Keep(IEnumerable<IMarmaladeTargetable> found)
        {
            foreach (var t in found)
                if (MarmaladeUtils.MarmaladeCondition(t, this, thisItem)) list.Add(t);
        }
        if (setJelly) Keep(items.Where(i => i.Explodable && i.square is { } s && !s.IsNone() && !s.HasJelly()));
        else Keep(board.GetLonelyItemsOrCage().Where(ArgItems));
        if (list.Count > 0) return list;
        Keep(items.Where(i => i.currentType == ItemsTypes.INGREDIENT && !i.Combinable)
            .Select(i => i.square?.nextSquare?.Item).OfType<Item>().Where(i => i.Explodable));
        if (list.Count > 0) return list;
        if (includeGoalCells && LevelManager.THIS?.levelData?.target?.name is { } goal && Enum.TryParse<SquareTypes>(goal, out var kind))
            Keep(items.Where(i => ArgItems(i) && i.square is { } s && s.IsTypeExist(kind)));
        if (list.Count > 0) return list;
        Keep(items.Where(i => i.square is { } s && s.IsObstacle() && s.IsHaveDestroybleObstacle() && ArgItems(i)));
        if (list.Count > 0) return list;
        Keep(items.Where(i => i.Explodable && !i.destroying));
        return list;
    }

    private IMarmaladeTargetable? Nearest(List<IMarmaladeTargetable> candidates)
    {
        IMarmaladeTargetable? best = null;
        var bestDistance = float.MaxValue;
        foreach (var candidate in candidates)
        {
            var d = Vector3.DistanceSquared(candidate.GetItemObject().Transform.Position, Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    private void Claim(Square cell)
    {
        TargetSquare = cell;
        cell.marmaladeTarget = SceneObject;
    }

    private bool HasTarget() => targetIsBlock ? TargetSquare is not null : TargetItem is not null;

    private Vector3 TargetPosition() =>
        targetIsBlock ? TargetSquare!.Transform.Position : TargetItem!.GetItemObject().Transform.Position;

    private bool IsClaimed(SceneObject? by) => IsAlive(by) && by != SceneObject && by.ActiveInHierarchy;

    private void Release()
    {
        if (TargetItem is { } item && item.GetMarmaladeTarget == SceneObject) item.GetMarmaladeTarget = null;
        if (TargetSquare is { } cell && cell.marmaladeTarget == SceneObject) cell.marmaladeTarget = null;
        TargetItem = null;
        TargetSquare = null;
    }

    private void EndFlying()
    {
        if (!_flying) return;
        _flying = false;
        if (LevelManager.THIS is { } level) level.marmaladesFlying = Math.Max(0, level.marmaladesFlying - 1);
    }

    private void RestPose()
    {
        Transform.LocalPosition = pos;
        Transform.LocalScale = scale;
        Transform.LocalRotation = rot;
    }
}

/// <summary>Target filters the flights share.</summary>
public static class MarmaladeUtils
{
    /// <summary>The candidate exists, is not claimed by another flying piece and is not the launching marmalade.</summary>
    public static bool MarmaladeCondition(IMarmaladeTargetable candidate, MarmaladeFly fly, Item? marmalade)
    {
        if (candidate.GetItem is { } item && (!IsAlive(item) || item == marmalade)) return false;
        var claim = candidate.GetMarmaladeTarget;
        return !(claim is not null && EngineObject.IsAlive(claim) && claim != fly.SceneObject && claim.ActiveInHierarchy);
    }

    private static bool IsAlive(Item item) => EngineObject.IsAlive(item);
}
