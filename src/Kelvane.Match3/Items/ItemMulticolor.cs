using System.Collections;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Bonuses;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The colour bomb: strikes every piece of one colour with lightning, two every 0.2 s. With a plain piece it
/// takes that piece's colour; with a striped piece, an area bomb or a marmalade it turns every second plain piece
/// of a random colour into that bonus and fires them; with another colour bomb it sweeps the board column by
/// column. While it works the level's match-and-fall loop waits for it.
/// </summary>
[LuaBound]
public sealed class ItemMulticolor : ItemTyped
{
    private static readonly WaitForSeconds s_strikeStep = new(0.2f);
    private static readonly WaitForSeconds s_beforeFiring = new(0.4f);
    private static readonly WaitForSeconds s_columnStep = new(0.1f);

    private bool _animFinish = true;

    public SceneObject? LightningTemplate;

    /// <summary>The combination started on a jelly cell: cleared cells are reported for jelly spreading.</summary>
    public bool jellySpread;

    public Item? switchItem2;

    /// <summary>No effect running. While false the bomb counts as working for the level's match-and-fall loop.</summary>
    public bool animFinish
    {
        get => _animFinish;
        set
        {
            if (_animFinish == value) return;
            _animFinish = value;
            if (Level is { } level) level.multicolorsWorking = Math.Max(0, level.multicolorsWorking + (value ? -1 : 1));
        }
    }

    public override void InitItem()
    {
        base.InitItem();
        animFinish = true;
        jellySpread = false;
        switchItem2 = null;
    }

    /// <summary>A bomb pooled in the middle of its effect no longer holds the loop.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        animFinish = true;
    }

    /// <summary>Resolves a swap (<paramref name="item2"/> the partner) or a double tap (<paramref name="item2"/> = this).</summary>
    public override void Check(Item item1, Item? item2)
    {
        animFinish = false;
        Claim();
        jellySpread = (item1.square?.HasJelly() ?? false) || (item2?.square?.HasJelly() ?? false);
        if (item2 == item1 || item2 is null)
        {
            CheckOne(item1);
            return;
        }
        if (item2.Combinable || item2.currentType is ItemsTypes.MULTICOLOR or ItemsTypes.MARMALADE or ItemsTypes.PACKAGE
                or ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED)
        {
            switchItem2 = item2;
            switch (item2.currentType)
            {
                case ItemsTypes.NONE when item2.Combinable && item2.CombinableWithBonus:
                    DestroyColor(item2.color);
                    item2.DestroyItem(false, true, null, false);
                    return;
                case ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.PACKAGE or ItemsTypes.MARMALADE:
                    Hold(item2);
                    StartRoutine(SetTypeByColor(item2));
                    return;
                case ItemsTypes.MULTICOLOR:
                    Hold(item2);
                    item2.SmoothDestroy();
                    DestroyDoubleMulticolor(square?.col ?? 0, () =>
                    {
                        item2.SmoothDestroy();
                        SmoothDestroy();
                    });
                    return;
            }
        }
        Release();
    }

    /// <summary>Double tap: a random colour.</summary>
    public void CheckOne(Item item1) => DestroyColor(RandomColor());

    /// <summary>Strikes every piece of colour <paramref name="p"/>, then fades the bomb out.</summary>
    public void DestroyColor(int p)
    {
        animFinish = false;
        Claim();
        BonusSounds.Play(BonusSounds.colorBombExpl);
        var items = field?.GetItemsByColor(p) ?? [];
        items.Remove(this);
        StartRoutine(IterateItems(items, item =>
        {
            CreateLightning(Transform.Position, item.Transform.Position);
            item.destroyingByToolDirectEffect = true;
            item.DestroyItem(true, true, this, true);
        }, () =>
        {
            animFinish = true;
            Level?.FindMatches();
            SmoothDestroy();
        }));
    }

    /// <summary>
    /// Colour bomb + striped, area bomb or marmalade: every second plain piece of a random colour becomes that
    /// bonus (a random direction for each striped one), then all of them are destroyed, which fires them.
    /// </summary>
    public IEnumerator SetTypeByColor(Item item2)
    {
        var colour = RandomColor();
        var kept = new List<Item>();
        var plain = 0;
        foreach (var item in field?.GetItemsByColor(colour) ?? [])
        {
            if (item == this || item.currentType != ItemsTypes.NONE) continue;
            if (plain++ % 2 == 0) kept.Add(item);
        }
        var partnerType = item2.currentType;
        var marker = new SceneObject("marmaladeTargetMarker");
        var bonuses = new List<Item>();
        var walked = false;
        var random = Engine.Random;
        StartRoutine(IterateItems(kept, item =>
        {
            // A piece already on its way out (hit meanwhile) goes as it is; changing it would orphan it.
            if (item.destroying || item.square is null) return;
            item.NextType = partnerType is ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED
                ? (ItemsTypes)random.Range(4, 6)
                : partnerType;
            item.destroying = false;
            item.dontDestroyForThisCombine = false;
            item.marmaladeTarget = marker;
            item.ChangeType(made =>
            {
                made.marmaladeTarget = marker;
                bonuses.Add(made);
            }, false);
            CreateLightning(Transform.Position, item.Transform.Position);
        }, () =>
        {
            walked = true;
            item2.SmoothDestroy();
        }));
        while (!walked) yield return null;
        yield return s_beforeFiring;
        bonuses.RemoveAll(b => !b.SceneObject.ActiveInHierarchy || b.destroying);
        yield return new WaitWhileDestroyPipeline(bonuses);
        SceneObject.Destroy(marker);
        animFinish = true;
        Level?.FindMatches();
        SmoothDestroy();
    }

    /// <summary>Colour bomb + colour bomb: every piece of the board, column by column from the left.</summary>
    public void DestroyDoubleMulticolor(int col, Action callback)
    {
        animFinish = false;
        StartRoutine(DestroyDoubleBombCor(col, callback));
    }

    /// <summary>The column sweep: each column's pieces go through the destroy pipeline, 0.1 s after the one before.</summary>
    public IEnumerator DestroyDoubleBombCor(int col, Action callback)
    {
        var level = Level;
        var columns = field?.fieldData.maxCols ?? 0;
        var items = new List<Item>();
        var cells = new List<Square>();
        for (var c = 0; c < columns && level is not null; c++)
        {
            items.Clear();
            cells.Clear();
            if (square is { } own) cells.Add(own);
            foreach (var item in level.GetColumn(c))
            {
                if (item.destroying) continue;
                item.globalExplEffect = true;
                if (item is ItemMarmalade marmalade) marmalade.noMarmaladeLaunch = true;
                CreateLightning(Transform.Position, item.Transform.Position);
                if (jellySpread && item.square is { } cell) cells.Add(cell);
                items.Add(item);
            }
            BonusCells.Report(cells);
            if (items.Count > 0) level.levelData?.GetTargetObject()?.CheckItems(items);
            yield return new WaitWhileDestroyPipeline(items);
            yield return s_columnStep;
        }
        animFinish = true;
        callback();
    }

    /// <summary>
    /// Walks <paramref name="items"/>, two every 0.2 s (one when there is only one), skipping those gone meanwhile;
    /// then reports the cells (with jelly spreading, those of the struck pieces too) and, 0.2 s later, finishes.
    /// </summary>
    public IEnumerator IterateItems(List<Item> items, Action<Item> iterateItem, Action onFinished)
    {
        var cells = new List<Square>();
        if (square is { } own) cells.Add(own);
        if (jellySpread && switchItem2?.square is { } partnerCell) cells.Add(partnerCell);
        var lives = new int[items.Count];
        for (var i = 0; i < items.Count; i++) lives[i] = items[i].generation;
        var perStep = Math.Max(1, Math.Min(items.Count, 2));
        var count = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsSameLife(lives[i])) continue;
            count++;
            if (jellySpread && item.square is { } cell) cells.Add(cell);
            iterateItem(item);
            if (count % perStep == 0) yield return s_strikeStep;
        }
        BonusCells.Report(cells);
        yield return s_strikeStep;
        onFinished();
    }

    /// <summary>The lightning from <paramref name="pos1"/> to <paramref name="pos2"/>.</summary>
    public void CreateLightning(global::System.Numerics.Vector3 pos1, global::System.Numerics.Vector3 pos2) => BonusEffects.Lightning(pos1, pos2);

    /// <summary>
    /// Destroyed by a match or an explosion: removes the colour of the piece that hit it (a random one when that
    /// was a striped piece, a balloon or an area bomb, or nothing).
    /// </summary>
    public override void Destroy(Item item1, Item? item2)
    {
        if (item2 is not null)
        {
            item1.SmoothDestroy();
            return;
        }
        if (square is { } cell && cell.GetSubSquare().type is SquareTypes.WireBlock or SquareTypes.RopeBlock or SquareTypes.SpoonBlock)
            cell.DestroyBlock();
        if (Level is { gameStatus: GameState.PreWinAnimations } && FirstPlainPiece() is { } plain)
        {
            Check(this, plain);
            return;
        }
        if (explodedItem is { currentType: ItemsTypes.HORIZONTAL_STRIPED or ItemsTypes.VERTICAL_STRIPED or ItemsTypes.BALLON or ItemsTypes.PACKAGE })
            explodedItem = null;
        DestroyColor(explodedItem is { } hit && hit != this && hit.color >= 0 ? hit.color : RandomColor());
    }

    /// <summary>One of the colours 0 to colorLimit - 2 (the last colour is never drawn).</summary>
    private int RandomColor()
    {
        var limit = Level?.levelData?.colorLimit ?? 2;
        return Engine.Random.Range(0, Math.Max(1, limit - 1));
    }

    private Item? FirstPlainPiece()
    {
        if (field is null) return null;
        foreach (var cell in field.squaresArray)
            if (cell?.Item is { currentType: ItemsTypes.NONE, destroying: false } piece) return piece;
        return null;
    }

    /// <summary>While working the bomb counts as being destroyed, so no line or burst fires it a second time.</summary>
    private void Claim() => Hold(this);

    /// <summary>Marks a piece as taken by this bomb's combination: nothing else destroys or restarts it meanwhile.</summary>
    private static void Hold(Item item)
    {
        item.destroying = true;
        item.destroyRoutineStarted = true;
    }

    private void Release()
    {
        destroying = false;
        destroyRoutineStarted = false;
        animFinish = true;
    }
}
