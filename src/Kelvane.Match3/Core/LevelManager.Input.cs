/*
 * Turns presses and releases of mouse button 0 into actions on the board. HandleInput passes a
 * press to PointerDown, which sends it to TouchItem or TouchBlock, and a release to PointerUp.
 * DragBlocked is the shared gate: several boosts set it, and while it is set a touch is remembered
 * but starts nothing. A boost is disarmed only after it was really used.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.Engine.Scenes;
using Kelvane.Toolkit.Pointer;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The per-frame input while playing or in a tutorial: a touch on an item uses the armed boost on it or starts
/// dragging it (the drag becomes a swap); a touch on a block can take the bomb boost; releasing ends the drag.
/// </summary>
public sealed partial class LevelManager
{
    private void HandleInput()
    {
        // The state is checked only here; a direct call to PointerDown or PointerUp skips it.
        if (GameStatus is not (GameState.Playing or GameState.Tutorial)) return;
        if (Input.GetMouseButtonDown(0)) PointerDown(PointerWorld());
        else if (Input.GetMouseButtonUp(0)) PointerUp();
    }

    /// <summary>What a touch at <paramref name="world"/> does (see the class summary).</summary>
    internal void PointerDown(Vector2 world)
    {
        // Items are looked up before blocks, so where both lie under the point the item takes the
        // touch.
        if (Physics2D.OverlapPoint(world, LayerMask.GetMask("Item"))?.GetComponent<Item>() is { } item)
        {
            TouchItem(item, world);
            return;
        }
        if (Physics2D.OverlapPoint(world, LayerMask.GetMask("Block"))?.GetComponentInParent<Square>() is { } square)
            TouchBlock(square, world);
    }

    internal void PointerUp()
    {
        // The item may have been destroyed between press and release.
        if (lastTouchedItem is not { } item || !IsAlive(item)) return;
        item.dragThis = false;
        item.switchDirection = Vector3.Zero;
    }

    private void TouchItem(Item item, Vector2 world)
    {
        // Returns before lastTouchedItem changes, so the next release still acts on the item
        // touched earlier.
        if (tutorialTime && !item.tutorialUsableItem) return;
        lastTouchedItem = item;
        var boost = ActivatedBoost?.type ?? BoostType.None;
        var open = !DragBlocked;
        // Fan works from a touch on whichever item, but not in the Tutorial state. It returns
        // before OnStartPlay is raised and before the double click check.
        if (boost == BoostType.Fan && open && GameStatus == GameState.Playing && _fanAllowed)
        {
            _fanAllowed = false;
            ReGenLevel();
            DisarmAfterUse(BoostType.Fan);
            return;
        }
        if (!open) return;
        Raise(Events.OnStartPlay, nameof(OnStartPlay));
        // A double click comes before the boost, which therefore stays armed.
        if (ClickManager.Instance().DoubleClick())
        {
            item.DoubleClick();
            return;
        }
        sounds.PlayOneShot("drag");
        // A boost that does not suit the item returns false, stays armed and lets the touch become
        // a drag, provided the item's square lets it go out.
        if (UseBoostOn(item, boost)) DisarmAfterUse(boost);
        else if (item.square?.CanGoOut() == true) StartDrag(item, world);
    }

    /// <summary>
    /// Returns true only when the boost was applied; BoostType.None falls to the default and gives
    /// false.
    /// </summary>
    private bool UseBoostOn(Item item, BoostType boost)
    {
        var cell = item.square;
        var boxed = cell is not null && (cell.IsTypeExist(SquareTypes.SpoonBlock) || cell.IsTypeExist(SquareTypes.BoxBlock));
        switch (boost)
        {
            case BoostType.ExplodeArea when item.currentType is not (ItemsTypes.MULTICOLOR or ItemsTypes.PACKAGE or ItemsTypes.INGREDIENT)
                                            && !item.falling && !boxed:
                sounds.PlayOneShot("bomb");
                if (item.currentType != ItemsTypes.HIDE_SLOT) item.DestroyItem(true, true, null, false);
                item.currentType = ItemsTypes.PACKAGE;
                return true;
            // Unlike the other two cases, this one ignores boxed, so it also works on a piece
            // inside a SpoonBlock or BoxBlock.
            case BoostType.Bomb when item.currentType is not (ItemsTypes.MULTICOLOR or ItemsTypes.INGREDIENT) && !item.falling:
                sounds.PlayOneShot("hammer");
                DragBlocked = true;
                CreateBoostEffect("Boosts/simple_explosion", item.Transform.Position, cell);
                return true;
            case BoostType.Cross when item.currentType is not (ItemsTypes.MULTICOLOR or ItemsTypes.INGREDIENT) && !item.falling && !boxed:
                sounds.PlayOneShot("bomb");
                DragBlocked = true;
                CreateBoostEffect("Boosts/cross_explosion", item.Transform.Position, cell);
                return true;
            default:
                return false;
        }
    }

    private void TouchBlock(Square square, Vector2 world)
    {
        if (tutorialTime && !square.tutorialUsableSquare) return;
        lastTouchedSquare = square;
        if (DragBlocked) return;
        Raise(Events.OnStartPlay, nameof(OnStartPlay));
        // Other boosts do nothing on a block, though OnStartPlay has already been raised.
        if (ActivatedBoost?.type != BoostType.Bomb) return;
        sounds.PlayOneShot("hammer");
        InvokeTutorialStepFunc();
        sounds.PlayOneShot("colorReplace");
        DragBlocked = true;
        // A BoxBlock or CakeSquare passes the hit to its mainSquqre, or keeps it when that is
        // null; other types are their own target.
        var owner = square.type is SquareTypes.BoxBlock or SquareTypes.CakeSquare ? square.mainSquqre ?? square : square;
        // On a CakeSquare the effect appears at the touched point, elsewhere at the square's
        // position.
        var at = square.type == SquareTypes.CakeSquare ? new Vector3(world, 0) : square.Transform.Position;
        CreateBoostEffect("Boosts/simple_explosion", at, owner);
        DisarmAfterUse(BoostType.Bomb);
    }

    /// <summary>
    /// Only marks the item and records the starting point; clearing deltaPos keeps an earlier
    /// drag's offset out of this one. PointerUp removes the mark.
    /// </summary>
    private void StartDrag(Item item, Vector2 world)
    {
        item.dragThis = true;
        item.mousePos = new Vector3(world, 0);
        item.deltaPos = Vector3.Zero;
    }

    /// <summary>Creates a boost's effect from its resource template at <paramref name="position"/>, on top, for <paramref name="target"/>'s cell.</summary>
    private void CreateBoostEffect(string resource, Vector3 position, Square? target)
    {
        var template = Engine.Resources.Load<Kelvane.Engine.Assets.TemplateAsset>(resource);
        if (Templates.Instantiate(template) is not { } effect)
        {
            Engine.Log.Warning("LevelManager>> the boost effect " + resource + " is missing");
            return;
        }
        effect.Transform.Position = position;
        foreach (var renderer in effect.GetComponentsInChildren<Renderer>(true)) renderer.SortingOrder = 10;
        effect.GetComponent<IBoostEffect>()?.SetTarget(target);
    }

    private static Vector2 PointerWorld()
    {
        var pointer = Input.MousePosition;
        // Without a main camera the raw pointer position is used as the world position.
        var world = Camera.Main?.ScreenToWorldPoint(pointer) ?? pointer;
        return new Vector2(world.X, world.Y);
    }
}
