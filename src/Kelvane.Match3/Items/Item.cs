using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// A piece in a board cell: the state the board and the level manager read and set. This is the item seam of the
/// board; the item life cycle (type components, two-step destruction, type change, falling, swapping) builds on it
/// and keeps these members.
/// </summary>
[LuaBound]
public partial class Item : Behaviour
{
    public bool Combinable = true;

    public bool CombinableWithBonus = true;

    public int scoreForItem = 10;

    /// <summary>The cell the item belongs to (its target while falling).</summary>
    public Square? square;

    public Square? previousSquare;

    public bool needFall;

    public FieldBoard? field;

    public bool dragThis;

    public Vector3 mousePos;

    public Vector3 deltaPos;

    public Vector3 switchDirection;

    public Square? neighborSquare;

    public Item? switchItem;

    public bool falling;

    public ItemsTypes nextType;

    public ItemsTypes currentType;

    public int COLOR;

    public bool justCreatedItem;

    public bool destroying;

    public bool tutorialItem;

    public bool tutorialUsableItem;

    public Vector3 tutorialUsableItemDirection;

    public bool destroyNext;

    public bool dontDestroyOnThisMove;

    public ItemForEditor? itemForEditor;

    public bool dontDestroyForThisCombine;

    /// <summary>The colour code (0 to the level's colour limit - 1 for plain pieces).</summary>
    public int color
    {
        get => COLOR;
        set => COLOR = value;
    }

    public ItemsTypes NextType
    {
        get => nextType;
        set => nextType = value;
    }

    /// <summary>
    /// A fresh random colour in [0, colorLimit) that does not complete a line of three with the two pieces beyond
    /// a neighbour in any direction, unless all but one colour would be excluded.
    /// </summary>
    public void GenColor()
    {
        var limit = Math.Max(1, LevelManager.THIS?.levelData?.colorLimit ?? 5);
        var random = Engine.Random;
        var excluded = 0;
        Span<bool> skip = stackalloc bool[limit];
        if (square is not null)
            for (var c = 0; c < limit; c++)
                if (square.GetMatchColorAround(c) >= 2)
                {
                    skip[c] = true;
                    excluded++;
                }
        var pick = random.Range(0, limit);
        while (skip[pick] && excluded < limit - 1) pick = random.Range(0, limit);
        color = pick;
    }

    /// <summary>Shows or hides the item's object.</summary>
    public void Hide(bool hide) => SceneObject.SetActive(!hide);

    /// <summary>Sets the pending type and turns the item into it.</summary>
    public void SetType(ItemsTypes newType)
    {
        NextType = newType;
        ChangeType();
    }

    /// <summary>Replaces the item by a new one of its pending type, same colour, in the same cell; it returns to the pool.</summary>
    public void ChangeType()
    {
        if (nextType == ItemsTypes.NONE || square is not { } cell) return;
        var kind = nextType;
        nextType = ItemsTypes.NONE;
        cell.Item = null;
        ReturnToPool();
        cell.GenItem(false, kind, color);
    }

    /// <summary>
    /// Destroys the item: adds its score to the level, leaves its cell and returns to the pool; a pending type
    /// leaves a new item of that type in the cell. Ignored when the item is inactive or already destroying.
    /// </summary>
    public void DestroyItem(bool showScore = false, bool particles = true, Item? explodedItem = null, bool explEffect = false)
    {
        if (!SceneObject.ActiveInHierarchy || destroying) return;
        destroying = true;
        LevelManager.Score += scoreForItem;
        LevelManager.THIS?.CheckStars();
        if (nextType != ItemsTypes.NONE)
        {
            ChangeType();
            return;
        }
        if (square is { } cell && cell.item == this) cell.Item = null;
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        square = null;
        destroying = false;
        destroyNext = false;
        falling = false;
        if (ObjectPooler.Instance is { } pool) pool.PutBack(SceneObject);
        else SceneObject.Destroy(SceneObject);
    }
}
