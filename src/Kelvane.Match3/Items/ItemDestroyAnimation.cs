using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The area bomb's burst: a short animation, then the 13 cells around it lose their pieces and a layer each, and
/// are reported to the level goal.
/// </summary>
[LuaBound]
public sealed class ItemDestroyAnimation : Behaviour
{
    private static readonly WaitForSeconds s_beforeBurst = new(0.35f);
    private static readonly WaitForSeconds s_afterBurst = new(0.2f);
    private static readonly WaitForSeconds s_fade = new(0.5f);

    public Item? item;

    public bool started;

    /// <summary>A burst cut off by pooling never blocks the next one.</summary>
    protected override void OnEnable() => started = false;

    public void DestroyPackage(Item item1)
    {
        if (started) return;
        started = true;
        item ??= SceneObject.GetComponent<Item>();
        ItemEffects.Place("_ExplosionAround", Transform.Position, -1);
        if (item1.square is { } cell) cell.Item = item1;
        StartRoutine(Burst(item1));
    }

    private IEnumerator Burst(Item item1)
    {
        var cell = item1.square;
        yield return s_beforeBurst;
        if (cell is not null) DestroyItems(item1, cell);
        yield return s_afterBurst;
        item1.HideSprites(true);
        yield return s_fade;
        item1.DestroyBehaviour();
        started = false;
    }

    /// <summary>Destroys the pieces of the 13-cell area, hits each cell's layer once and reports the cells.</summary>
    public void DestroyItems(Item item1, Square square)
    {
        var cells = AreaOf13(square);
        foreach (var target in cells)
            if (target.Item is { } piece && piece != item1 && (piece.Combinable || piece.Explodable))
                piece.DestroyItem(true, true, item1);
        foreach (var target in cells) target.DestroyBlock();
        LevelManager.THIS?.levelData?.GetTargetObject()?.CheckSquares(cells);
        item1.destroying = false;
        item1.destroyingByToolDirectEffect = false;
        if (square.Item == item1) square.Item = null;
    }

    /// <summary>The 3 by 3 block around the cell plus the cells two steps up, down, left and right, where they exist.</summary>
    public static List<Square> AreaOf13(Square square)
    {
        var cells = new List<Square>(13);
        var board = square.field;
        if (board is null) return cells;
        for (var dy = -2; dy <= 2; dy++)
        for (var dx = -2; dx <= 2; dx++)
        {
            var far = Math.Abs(dx) + Math.Abs(dy);
            var inArea = (Math.Abs(dx) <= 1 && Math.Abs(dy) <= 1) || (far == 2 && (dx == 0 || dy == 0));
            if (inArea && board.GetSquare(square.col + dx, square.row + dy) is { } cell && !cell.IsNone()) cells.Add(cell);
        }
        return cells;
    }
}
