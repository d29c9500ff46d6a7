using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Level;

public sealed partial class FieldBoard
{
    /// <summary>Recolouring passes after which <see cref="DeleteMatches"/> gives up on a level whose colours cannot avoid matches.</summary>
    internal const int MaxDeleteMatchesPasses = 100;

    /// <summary>
    /// Fills every empty cell that can take a piece, in array order: spoon cells get the designer's piece (not
    /// combinable) or a hidden slot, box cells a hidden slot, other cells the designer's piece or a plain one.
    /// With <paramref name="falling"/> cells with a solid above are skipped and spoon and box cells are left alone.
    /// </summary>
    public void GenerateNewItems(bool falling = true)
    {
        foreach (var square in Cells())
        {
            if (square.IsNone() || square.item is not null) continue;
            var designed = fieldData.levelSquares[square.col + fieldData.maxCols * square.row].item;
            if (!falling && square.IsTypeExist(SquareTypes.SpoonBlock))
            {
                GenerateSpoonItem(square, designed);
                continue;
            }
            if (!falling && square.IsTypeExist(SquareTypes.BoxBlock))
            {
                square.GenItem(false, ItemsTypes.HIDE_SLOT)?.Hide(true);
                continue;
            }
            if (!square.CanGoInto() || (falling && square.IsHaveSolidAbove())) continue;
            GenerateCellItem(falling, square, designed);
        }
    }

    /// <summary>Reshuffle: every piece in a cell that can be entered and has no solid above gets a new colour.</summary>
    public void RegenItems(bool falling = true)
    {
        foreach (var square in Cells())
            if (!square.IsNone() && square.CanGoInto() && !square.IsHaveSolidAbove() && square.item is { } item)
                item.GenColor();
    }

    /// <summary>A plain piece (an ingredient on an ingredient level, outside obstacles) in <paramref name="square"/>.</summary>
    public Item? GenSimpleItem(bool falling, Square square)
    {
        var ingredient = !square.IsObstacle() && IngredientWanted(falling);
        return square.GenItem(falling, ingredient ? ItemsTypes.INGREDIENT : ItemsTypes.NONE);
    }

    /// <summary>
    /// An ingredient level keeps on its board as many ingredients as are still to collect, never more (a board
    /// made only of ingredients has no match): those on the board count, and while the board is first filled so do
    /// the designer's ingredients not yet placed.
    /// </summary>
    private bool IngredientWanted(bool falling)
    {
        if (LevelManager.THIS is not { collectIngredients: true, levelData.targetObject: { } goal }) return false;
        var present = 0;
        foreach (var cell in Cells())
        {
            if (cell.item is { currentType: ItemsTypes.INGREDIENT, destroying: false }) present++;
            else if (!falling && cell.item is null && fieldData.levelSquares[cell.col + fieldData.maxCols * cell.row].item is { ItemType: ItemsTypes.INGREDIENT }) present++;
        }
        return present < goal.amount;
    }

    /// <summary>
    /// Recolours the pieces of ready-made matches and of a ready-made 2 by 2 square of one colour, a frame at a
    /// time, until a scan finds neither; then shows every piece, waits while pieces fall and sets the level to
    /// <see cref="GameState.WaitForPopup"/>. A level whose colours cannot avoid them stops trying after
    /// <see cref="MaxDeleteMatchesPasses"/> passes (logged).
    /// </summary>
    public IEnumerator DeleteMatches()
    {
        var finder = LevelManager.THIS?.CombineManager ?? new System.Combiner.CombineManager();
        for (var pass = 0; ; pass++)
        {
            foreach (var combine in finder.GetCombines(this))
                foreach (var item in combine.items)
                    item.GenColor();
            var left = finder.GetCombines(this);
            var square = AI.ReadySquareOn(this);
            foreach (var item in square) item.GenColor();
            if (left.Count == 0 && square.Count == 0) break;
            if (pass >= MaxDeleteMatchesPasses)
            {
                Engine.Log.Warning($"FieldBoard>> {left.Count} ready-made matches or squares are left after {pass} recolouring passes (colour limit too small); play starts with them");
                break;
            }
            yield return new WaitForEndOfFrame();
        }
        ShowItems();
        if (LevelManager.THIS is { } manager)
        {
            yield return manager.WaitWhileFall();
            manager.gameStatus = GameState.WaitForPopup;
        }
    }

    /// <summary>Shows every piece not being destroyed, except the hidden slots kept inside boxes.</summary>
    public void ShowItems()
    {
        foreach (var item in GetItems(false, null, true))
            if (!(item.currentType == ItemsTypes.HIDE_SLOT && item.square?.IsTypeExist(SquareTypes.BoxBlock) == true))
                item.Hide(false);
    }

    /// <summary>One random plain piece becomes the marmalade bonus.</summary>
    public void CreateMarmalade()
    {
        var items = GetItems(true, null, true);
        if (items.Count == 0) return;
        items[Engine.Random.Range(0, items.Count)].SetType(ItemsTypes.MARMALADE);
    }

    private static void GenerateSpoonItem(Square square, ItemForEditor? designed)
    {
        if (designed is { ItemType: not ItemsTypes.INIT_EMPTY } && square.GenItem(false, designed.ItemType, designed.Color) is { } placed)
        {
            placed.Combinable = false;
            placed.CombinableWithBonus = false;
            return;
        }
        square.GenItem(false, ItemsTypes.HIDE_SLOT);
    }

    private void GenerateCellItem(bool falling, Square square, ItemForEditor? designed)
    {
        if (designed is not null)
        {
            if (designed.ItemType == ItemsTypes.INIT_EMPTY) return;
            if (square.GenItem(falling, designed.ItemType, designed.Color) is { } placed)
            {
                placed.tutorialItem = true;
                placed.itemForEditor = designed;
            }
        }
        if (square.item is null) GenSimpleItem(falling, square);
    }
}
