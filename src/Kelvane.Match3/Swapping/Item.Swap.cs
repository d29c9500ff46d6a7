using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Items;

public partial class Item
{
    /// <summary>A drag shorter than this (world units) chooses no direction yet.</summary>
    private const float DragThreshold = 0.1f;

    private const float SwapSpeed = 5f;

    private static readonly WaitForFixedUpdate s_swapStep = new();

    /// <summary>The pointer in world space, through the main camera.</summary>
    public Vector3 GetMousePosition()
    {
        var pointer = Kelvane.Engine.Input.Input.MousePosition;
        return Camera.Main is { } camera ? camera.ScreenToWorldPoint(pointer) : pointer;
    }

    /// <summary>Follows the drag each frame until a direction is chosen; nothing while the match loop runs.</summary>
    private void UpdateDrag()
    {
        if (!dragThis || Level is not { findMatchesStarted: false }) return;
        deltaPos = mousePos - GetMousePosition();
        if (switchDirection == Vector3.Zero) SwitchDirection(deltaPos);
    }

    /// <summary>
    /// Chooses the swap direction from a drag (<paramref name="delta"/> is start minus now, so a drag to the right
    /// has x below 0) and the neighbour to swap with, then starts the swap on the level manager.
    /// </summary>
    public void SwitchDirection(Vector3 delta)
    {
        deltaPos = delta;
        if (new Vector2(delta.X, delta.Y).Length() <= DragThreshold) return;
        var level = Level;
        if (level is null) return;
        level.DragBlocked = true;
        switchItem = null;
        var x = MathF.Abs(delta.X);
        var y = MathF.Abs(delta.Y);
        if (x > y) switchDirection.X = MathF.Sign(delta.X);
        else if (x < y) switchDirection.Y = MathF.Sign(delta.Y);
        neighborSquare = switchDirection switch
        {
            { X: 1 } => square?.GetNeighborLeft(),
            { X: -1 } => square?.GetNeighborRight(),
            { Y: 1 } => square?.GetNeighborBottom(),
            { Y: -1 } => square?.GetNeighborTop(),
            _ => null,
        };
        if (level.tutorialTime && tutorialUsableItem && switchDirection != -tutorialUsableItemDirection)
        {
            ResetDrag();
            return;
        }
        switchItem = neighborSquare?.Item;
        if (switchItem is null || neighborSquare is null || !neighborSquare.CanGoOut() || switchDirection == Vector3.Zero)
        {
            ResetDrag();
            return;
        }
        level.StartRoutine(Switching(new SwapPair(this, switchItem)));
    }

    public void ResetDrag()
    {
        dragThis = false;
        switchDirection = Vector3.Zero;
        neighborSquare = null;
        switchItem = null;
        if (Level is { } level) level.DragBlocked = false;
    }

    /// <summary>The swapped pair combines as bonuses.</summary>
    public bool IsSwitchBonus() => switchItem is { } other && IsBonusPair(this, other);

    /// <summary>Swapping <paramref name="first"/> and <paramref name="other"/> combines them as bonuses.</summary>
    internal static bool IsBonusPair(Item first, Item other)
    {
        var a = first.currentType;
        var b = other.currentType;
        if ((a == ItemsTypes.MULTICOLOR || b == ItemsTypes.MULTICOLOR) && (first.Combinable || other.Combinable)) return true;
        if (a == ItemsTypes.MULTICOLOR && b == ItemsTypes.MULTICOLOR) return true;
        return a > ItemsTypes.NONE && b > ItemsTypes.NONE && a != ItemsTypes.INGREDIENT && b != ItemsTypes.INGREDIENT &&
               first.Combinable && other.Combinable;
    }

    public bool ContainsBoth(ItemsTypes t1, ItemsTypes t2) =>
        (currentType == t1 && OtherType == t2) || (currentType == t2 && OtherType == t1);

    public bool NotContainsBoth(ItemsTypes t1, ItemsTypes t2) => currentType != t1 && OtherType != t2;

    public bool ContainsOnce(ItemsTypes t) => currentType == t || OtherType == t;

    public bool NotContainsOnce(ItemsTypes t) => currentType != t && OtherType != t;

    public bool ContainsCurrentType(ItemsTypes t) => currentType == t;

    public bool ContainsOneNotOther(ItemsTypes t1, ItemsTypes t2) =>
        (currentType == t1 && OtherType != t2) || (currentType == t2 && OtherType != t1);

    private ItemsTypes? OtherType => switchItem?.currentType;

    /// <summary>Of a bonus pair, the one of lower priority is drawn on top.</summary>
    public void BonusesAnimation(Item item1, Item item2)
    {
        if (!item1.Combinable || !item1.CombinableWithBonus || !item2.Combinable || !item2.CombinableWithBonus) return;
        var oneColourBomb = item1.currentType == ItemsTypes.MULTICOLOR || item2.currentType == ItemsTypes.MULTICOLOR;
        if (!oneColourBomb && (item1.currentType == ItemsTypes.NONE || item2.currentType == ItemsTypes.NONE)) return;
        var first = ItemCombineBehaviour.PriorityOf(item1) <= ItemCombineBehaviour.PriorityOf(item2) ? item1 : item2;
        if (first.sprRenderer.Length > 0) first.sprRenderer[0].SortingOrder = 3;
    }

    public void BonusesAnimationDoubleClick(Item item1)
    {
        if (item1.currentType == ItemsTypes.NONE || !item1.Combinable || !item1.CombinableWithBonus) return;
        if (item1.sprRenderer.Length > 0) item1.sprRenderer[0].SortingOrder = 3;
    }

    /// <summary>Fires a bonus in place on a double tap, when its kind allows it and its cell lets it out.</summary>
    public void DoubleClick()
    {
        if (!FiresOnDoubleTap(this)) return;
        if (Level is not { } level) return;
        if (level.tutorialTime && tutorialUsableItem && tutorialUsableItemDirection != Vector3.Zero)
        {
            ResetDrag();
            return;
        }
        level.StartRoutine(DoubleClickCor(new SwapPair(this, this)));
    }

    /// <summary>Whether a double tap on <paramref name="item"/> fires it in place: its kind allows it and its cell lets it out.</summary>
    internal static bool FiresOnDoubleTap(Item item) =>
        item.canDoubleClick && item.square is { } cell && cell.CanGoOut()
        && item.currentType is ItemsTypes.MULTICOLOR or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE or ItemsTypes.VERTICAL_STRIPED
            or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.INGREDIENT or ItemsTypes.SPIRAL or ItemsTypes.SWIMRING or ItemsTypes.LAMP;

    /// <summary>A small nudge along the cell's fall direction, there and back over 0.5 s (the idle hint).</summary>
    public void DirectionAnimation(Action? callback)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            callback?.Invoke();
            return;
        }
        StartRoutine(DirectionAnimationCor(callback));
    }

    private IEnumerator DirectionAnimationCor(Action? callback)
    {
        var start = Transform.LocalPosition;
        var direction = square?.direction ?? Vector2.Zero;
        var end = start + new Vector3(direction.X, direction.Y, 0) * 0.1f;
        var began = Engine.Time.Time;
        while (true)
        {
            var t = Engine.Time.Time - began;
            if (square is null || falling || needFall || destroying || destroyNext || Level?.DragBlocked == true || t >= 0.5f)
            {
                Transform.LocalPosition = start;
                callback?.Invoke();
                yield break;
            }
            var k = t < 0.25f ? t / 0.25f : (0.5f - t) / 0.25f;
            Transform.LocalPosition = Vector3.Lerp(start, end, k);
            if (t > 0.05f) callback?.Invoke();
            yield return s_swapStep;
        }
    }

    private IEnumerator Switching(SwapPair pair)
    {
        var level = Level!;
        var self = pair.first;
        var other = pair.second;
        var ownCell = self.square;
        var neighbourCell = self.neighborSquare;
        if (self.switchDirection == Vector3.Zero || ownCell is null || neighbourCell is null)
        {
            self.ResetDrag();
            yield break;
        }
        neighbourCell.Item = self;
        ownCell.Item = other;
        var combines = self.GetMatchesAround();
        combines.AddRange(other.GetMatchesAround());
        var startPos = self.Transform.Position;
        var target = InFrontOf(neighbourCell.GetPosition()) with { Z = neighbourCell.GetPosition().Z - 0.3f };
        var colourBomb = self.currentType == ItemsTypes.MULTICOLOR || other.currentType == ItemsTypes.MULTICOLOR;
        yield return Animate(pair, startPos, target, colourBomb, forward: true);
        if (!pair.IsSameLife)
        {
            AbandonSwap(pair, level);
            yield break;
        }
        var accepted = SwapRules.Accepts(self, other, combines.Count > 0, self.IsSwitchBonus(), level.IsFreeMove());
        if (!accepted)
        {
            ownCell.Item = self;
            neighbourCell.Item = other;
            MatchSounds.Play(MatchSounds.wrongMatch);
            yield return Animate(pair, startPos, target, false, forward: false);
            AbandonSwap(pair, level);
            yield break;
        }
        level.SpendMove();
        level.lastDraggedItem = self;
        level.lastSwitchedItem = other;
        level.InvokeTutorialStepFunc();
        self.BonusesAnimation(self, other);
        while (level.StopFall.Count > 0) yield return null;
        if (pair.IsSameLife)
        {
            self.Check(self, other);
            PlaceBonuses(combines, level);
            if (self.currentType != ItemsTypes.NONE && other.currentType != ItemsTypes.NONE && self.CombinableWithBonus && other.CombinableWithBonus)
            {
                level.levelData?.GetTargetObject()?.CheckTargetItemsAfterDestroy();
                CheckAndChangeTypes();
                EndMove(level);
            }
            else
            {
                yield return DestroyMatches(combines, level);
            }
        }
        else
        {
            EndMove(level);
        }
    }

    /// <summary>
    /// A counted move always ends through the level's match-and-fall loop, which reopens input and ends the turn
    /// when the board is quiet, so a move whose bonuses did nothing (or whose pieces went meanwhile) never leaves
    /// input blocked. The path that destroys matches has started the loop already.
    /// </summary>
    private static void EndMove(LevelManager level) => level.FindMatches();

    private IEnumerator DoubleClickCor(SwapPair pair)
    {
        var level = Level!;
        var self = pair.first;
        level.InvokeTutorialStepFunc();
        var combines = self.GetMatchesAround();
        combines.AddRange(self.GetMatchesAround());
        level.SpendMove();
        BonusesAnimationDoubleClick(self);
        while (level.StopFall.Count > 0) yield return null;
        if (pair.IsSameLife)
        {
            self.Check(self, self);
            PlaceBonuses(combines, level);
            if (self.currentType == ItemsTypes.NONE || !self.CombinableWithBonus) yield return DestroyMatches(combines, level);
            else
            {
                level.levelData?.GetTargetObject()?.CheckTargetItemsAfterDestroy();
                CheckAndChangeTypes();
                EndMove(level);
            }
        }
        else
        {
            EndMove(level);
        }
    }

    /// <summary>Ends a swap: the dragged piece (when it is still the same piece) lets go and input opens again.</summary>
    private static void AbandonSwap(SwapPair pair, LevelManager level)
    {
        if (pair.IsFirstSameLife) pair.first.ResetDrag();
        level.DragBlocked = false;
    }

    /// <summary>A match's bonus goes to the dragged piece when the match has its colour, else to the other piece.</summary>
    private static void PlaceBonuses(List<Combine> combines, LevelManager level)
    {
        foreach (var combine in combines)
        {
            if (combine.nextType == ItemsTypes.NONE) continue;
            if (level.lastDraggedItem is { } dragged && combine.color == dragged.color && combine.items.Contains(dragged))
                dragged.NextType = combine.nextType;
            else if (level.lastSwitchedItem is { } switched && combine.color == switched.color && combine.items.Contains(switched))
                switched.NextType = combine.nextType;
        }
    }

    /// <summary>Queues the matches' pieces on the pipeline, then runs the loop, which waits for the pipeline first.</summary>
    private static IEnumerator DestroyMatches(List<Combine> combines, LevelManager level)
    {
        var items = new List<Item>();
        foreach (var combine in combines)
        foreach (var piece in combine.items)
            if (!items.Contains(piece)) items.Add(piece);
        var destroyed = new WaitWhileDestroyPipeline(items);
        level.FindMatches();
        yield return destroyed;
        level.levelData?.GetTargetObject()?.CheckTargetItemsAfterDestroy();
        CheckAndChangeTypes();
    }

    /// <summary>The swap's motion: the dragged piece to the other cell and the other piece to its place (or back), 0.2 s.</summary>
    private IEnumerator Animate(SwapPair pair, Vector3 startPos, Vector3 target, bool onlyFirstMoves, bool forward)
    {
        var startTime = Engine.Time.Time;
        var otherStart = target with { Z = target.Z + 0.1f };
        while (pair.IsSameLife)
        {
            var distCovered = (Engine.Time.Time - startTime) * SwapSpeed;
            var k = Math.Min(distCovered, 1f);
            if (forward)
            {
                pair.first.Transform.Position = Vector3.Lerp(startPos, target, k);
                if (!onlyFirstMoves) pair.second.Transform.Position = Vector3.Lerp(otherStart, startPos, k);
            }
            else
            {
                pair.first.Transform.Position = Vector3.Lerp(target, startPos, k);
                pair.second.Transform.Position = Vector3.Lerp(startPos, otherStart, k);
            }
            if (distCovered >= 1f) break;
            yield return s_swapStep;
        }
        if (!pair.IsSameLife) yield break;
        if (pair.first.square is { } a && !pair.first.falling) pair.first.Transform.Position = InFrontOf(a.GetPosition());
        if (pair.second.square is { } b && !pair.second.falling) pair.second.Transform.Position = InFrontOf(b.GetPosition());
    }

    /// <summary>The two pieces of a swap and the lives they had when it began: a piece pooled meanwhile ends the swap.</summary>
    private readonly struct SwapPair(Item first, Item second)
    {
        public readonly Item first = first;
        public readonly Item second = second;
        private readonly int _firstLife = first.generation;
        private readonly int _secondLife = second.generation;

        public bool IsSameLife => first.IsSameLife(_firstLife) && second.IsSameLife(_secondLife);

        public bool IsFirstSameLife => first.IsSameLife(_firstLife);
    }
}
