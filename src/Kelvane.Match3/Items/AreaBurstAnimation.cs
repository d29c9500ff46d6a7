using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// A piece that bursts over an area: after 0.35 s the pieces of its area are destroyed, each cell loses a layer and
/// the cells are reported to the level goal; 0.2 s later the piece hides and 0.5 s after that it goes back to the
/// pool. The kinds differ only in their area.
/// </summary>
[LuaBound]
public abstract class AreaBurstAnimation : Behaviour
{
    private static readonly WaitForSeconds s_beforeBurst = new(0.35f);
    private static readonly WaitForSeconds s_afterBurst = new(0.2f);
    private static readonly WaitForSeconds s_fade = new(0.5f);

    public Item? item;

    public bool started;

    /// <summary>A burst cut off by pooling never blocks the next one: a reused piece bursts normally.</summary>
    protected override void OnEnable() => started = false;

    /// <summary>The cells the burst around <paramref name="square"/> reaches.</summary>
    protected abstract List<Square> BurstCells(Square square);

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

    /// <summary>Destroys the area's pieces, hits each cell's layer once and reports the cells.</summary>
    public void DestroyItems(Item item1, Square square)
    {
        var cells = BurstCells(square);
        foreach (var target in cells)
            if (target.Item is { } piece && piece != item1 && (piece.Combinable || piece.Explodable))
                piece.DestroyItem(true, true, item1);
        foreach (var target in cells) target.DestroyBlock();
        if (cells.Count > 0) LevelManager.THIS?.levelData?.GetTargetObject()?.CheckSquares(cells);
        item1.destroying = false;
        item1.destroyingByToolDirectEffect = false;
        if (square.Item == item1) square.Item = null;
    }
}
