using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Bonuses;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The striped piece: clears its row (<see cref="ItemsTypes.HORIZONTAL_STRIPED"/>) or column when destroyed or
/// activated; with a second striped piece it clears a cross, with an area bomb three rows and three columns.
/// Pieces in its line go through the ordinary destruction request, so bonuses hit by it fire in turn.
/// </summary>
[LuaBound]
public sealed class ItemStriped : ItemTyped
{
    private static readonly WaitForSeconds s_packagePause = new(0.1f);

    public Item? itemMain;

    /// <summary>Fires the line when destroyed by a match or an explosion.</summary>
    public override void Destroy(Item item1, Item? item2)
    {
        if (KeptByProtectingLayer(item1)) return;
        if (square is not { } cell)
        {
            DestroyBehaviour();
            return;
        }
        cell.DestroyBlock();
        itemMain = item2 == this ? item2 : item1;
        var horizontal = itemMain.currentType == ItemsTypes.HORIZONTAL_STRIPED;
        BonusSounds.Play(BonusSounds.strippedExplosion);
        BonusEffects.Stripe(SceneObject, horizontal);
        var line = GetSquaresInRow(cell, itemMain.currentType);
        foreach (var target in line)
            if (target.Item is { } piece && piece != this) BonusCells.Strike(target, this);
        BonusCells.Report(line);
        foreach (var target in line)
            if (target.Item is null) target.DestroyBlock();
        DestroyBehaviour();
    }

    /// <summary>Resolves a swap (<paramref name="item2"/> the partner) or a double tap (<paramref name="item2"/> = this).</summary>
    public override void Check(Item item1, Item? item2)
    {
        if (item2 is { currentType: ItemsTypes.MULTICOLOR or ItemsTypes.MARMALADE } && item2 != item1)
        {
            item2.Check(item2, item1);
            return;
        }
        CheckStripes(item1, item2);
        if (SceneObject.ActiveInHierarchy && item2 is not null) StartRoutine(CheckStripePackage(item1, item2));
    }

    /// <summary>One striped piece fires its line; two clear the row and column of this piece's cell.</summary>
    public void CheckStripes(Item item1, Item? item2)
    {
        var partnerStriped = item2 is not null && item2 != item1 && IsStriped(item2);
        if (!partnerStriped)
        {
            if (item2 is not { currentType: ItemsTypes.PACKAGE }) CheckStripesOne(item1);
            return;
        }
        var other = item1 == this ? item2! : item1;
        if (square is not { } cell) return;
        destroying = true;
        other.destroying = true;
        other.square?.DestroyBlock();
        other.DestroyBehaviour();
        BonusSounds.Play(BonusSounds.strippedExplosion);
        BonusEffects.Stripe(SceneObject, true);
        BonusEffects.Stripe(SceneObject, false);
        var cross = BonusCells.Line(cell, true);
        BonusCells.AddDistinct(cross, BonusCells.Line(cell, false));
        BonusCells.Report(cross);
        foreach (var target in cross)
            if (target != cell && target.Item != other) BonusCells.Strike(target, this, destroyNext: true);
        cell.DestroyBlock();
        DestroyBehaviour();
    }

    /// <summary>The striped piece's own line, fired by activation; a swim ring in the line bounds it.</summary>
    public void CheckStripesOne(Item item1)
    {
        if (item1.square is not { } cell) return;
        item1.destroying = true;
        var horizontal = item1.currentType == ItemsTypes.HORIZONTAL_STRIPED;
        BonusSounds.Play(BonusSounds.strippedExplosion);
        BonusEffects.Stripe(item1.SceneObject, horizontal);
        var line = BonusCells.Line(cell, horizontal);
        BonusCells.Report(line);
        var ring = line.Exists(s => s.Item is { currentType: ItemsTypes.SWIMRING });
        foreach (var target in ring ? BoundedBySwimRings(line, cell, horizontal) : line)
            if (target != cell) BonusCells.Strike(target, item1, destroyNext: ring);
        cell.DestroyBlock();
        item1.DestroyBehaviour();
    }

    /// <summary>Striped + area bomb: the rows and columns through the bomb's 3 by 3 block, after 0.1 s.</summary>
    public IEnumerator CheckStripePackage(Item item1, Item item2)
    {
        var striped = IsStriped(item1) ? item1 : IsStriped(item2) ? item2 : null;
        var package = item1.currentType == ItemsTypes.PACKAGE ? item1 : item2.currentType == ItemsTypes.PACKAGE ? item2 : null;
        if (striped is null || package?.square is not { } packageCell) yield break;
        striped.destroying = true;
        package.destroying = true;
        var centres = BonusCells.Block3(packageCell);
        if (item1.square is { } own && !centres.Contains(own)) centres.Add(own);
        var area = new List<Square>();
        var horizontal = true;
        foreach (var centre in centres)
        {
            BonusCells.AddDistinct(area, BonusCells.Line(centre, true));
            BonusCells.AddDistinct(area, BonusCells.Line(centre, false));
            BonusEffects.Stripe(centre.SceneObject, horizontal);
            horizontal = !horizontal;
        }
        BonusCells.Report(area);
        var pieces = new List<(Square cell, Item item)>();
        foreach (var cell in area)
            if (cell.Item is { } piece && piece != striped && piece != package) pieces.Add((cell, piece));
        yield return s_packagePause;
        foreach (var (cell, piece) in pieces)
            if (cell.Item == piece) BonusCells.Strike(cell, striped, destroyNext: true);
        foreach (var cell in area)
            if (cell.Item is null) cell.DestroyBlock();
        BonusSounds.Play(BonusSounds.explosion2);
        foreach (var bonus in (ReadOnlySpan<Item>)[striped, package])
        {
            if (bonus.square is { } at && at.Item == bonus) at.Item = null;
            OnDestroyItem(bonus);
        }
        Level?.FindMatches();
    }

    /// <summary>The line's cells: the row for <see cref="ItemsTypes.HORIZONTAL_STRIPED"/>, else the column.</summary>
    public List<Square> GetSquaresInRow(Square square, ItemsTypes type) => BonusCells.Line(square, type == ItemsTypes.HORIZONTAL_STRIPED);

    /// <summary>The items of the line <see cref="itemMain"/> decides (its row when horizontal, else its column).</summary>
    public List<Item> GetList(Square square)
    {
        var items = new List<Item>();
        foreach (var cell in GetSquaresInRow(square, (itemMain ?? this).currentType))
            if (cell.Item is { } item) items.Add(item);
        return items;
    }

    private static bool IsStriped(Item item) => item.currentType is ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED;

    /// <summary>
    /// The stretch between the piece and the nearest swim ring on each side, the rings included; a side without
    /// a ring is not cleared.
    /// </summary>
    private static List<Square> BoundedBySwimRings(List<Square> line, Square cell, bool horizontal)
    {
        int Pos(Square s) => horizontal ? s.col : s.row;
        var at = Pos(cell);
        var before = 999;
        var after = -1;
        foreach (var s in line)
        {
            if (s.Item is not { currentType: ItemsTypes.SWIMRING }) continue;
            var p = Pos(s);
            if (p < at && (before == 999 || p > before)) before = p;
            if (p > at && (after == -1 || p < after)) after = p;
        }
        return line.FindAll(s => (Pos(s) < at && Pos(s) >= before) || (Pos(s) > at && Pos(s) <= after));
    }
}
