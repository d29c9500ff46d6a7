using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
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

    /// <summary>A plain piece in <paramref name="square"/>, or an ingredient when the board still lacks one (<see cref="NewPieceKind"/>).</summary>
    public Item? GenSimpleItem(bool falling, Square square) => square.GenItem(falling, NewPieceKind(square, falling));

    /// <summary>
    /// The kind of a new piece for <paramref name="square"/>: on a level that collects ingredients, outside
    /// obstacles, an ingredient while fewer are on the board than are still to be collected (while the board is
    /// filled, the designed ingredients still to be placed count as on it); a plain piece otherwise. Without that
    /// bound every new piece of such a level would be an ingredient, and a board of ingredients has no match.
    /// </summary>
    public ItemsTypes NewPieceKind(Square square, bool falling)
    {
        if (LevelManager.THIS is not { collectIngredients: true } level || square.IsObstacle()) return ItemsTypes.NONE;
        if (level.levelData?.GetTargetObject() is not Ingredients goal) return ItemsTypes.NONE;
        return goal.amount > IngredientsOnBoard(!falling) ? ItemsTypes.INGREDIENT : ItemsTypes.NONE;
    }

    private int IngredientsOnBoard(bool withDesignedToCome)
    {
        var count = 0;
        foreach (var cell in Cells())
        {
            if (cell.item is { currentType: ItemsTypes.INGREDIENT, destroying: false }) count++;
            else if (withDesignedToCome && cell.item is null && DesignedKind(cell) == ItemsTypes.INGREDIENT) count++;
        }
        return count;
    }

    private ItemsTypes? DesignedKind(Square cell) => fieldData.levelSquares[cell.col + fieldData.maxCols * cell.row].item?.ItemType;

    /// <summary>
    /// Recolours the pieces of ready-made matches, a frame at a time, until a scan finds none; then shows every
    /// piece, waits while pieces fall and sets the level to <see cref="GameState.WaitForPopup"/>. A level whose
    /// colours cannot avoid matches stops trying after <see cref="MaxDeleteMatchesPasses"/> passes (logged).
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
            if (left.Count == 0) break;
            if (pass >= MaxDeleteMatchesPasses)
            {
                Engine.Log.Warning($"FieldBoard>> {left.Count} ready-made matches are left after {pass} recolouring passes (colour limit too small); play starts with them");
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
