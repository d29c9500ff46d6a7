using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Animation;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// A piece in a board cell: its common state and life cycle. Each piece object carries exactly one type component
/// derived from this class that decides what the piece does when destroyed or combined. Pieces come from the item
/// pool (<see cref="ObjectPooler"/>) and go back to it; <see cref="generation"/> tells one life from the next.
/// </summary>
[LuaBound]
public partial class Item : ItemBehaviour, IMarmaladeTargetable
{
    /// <summary>How far in front of its cell (toward the viewer) a piece is drawn.</summary>
    public const float ZOffset = -0.2f;

    private LevelScope? _levelScope;

    /// <summary>
    /// The level manager of this object's engine: <see cref="LevelManager.THIS"/> without asking the thread for its
    /// engine each time (every piece asks several times a frame).
    /// </summary>
    internal LevelManager? Level => LevelManager.Of(_levelScope ??= LevelScope.For(Engine));

    public int instanceID;

    public bool Combinable = true;

    public bool CombinableWithBonus = true;

    public int scoreForItem = 10;

    public SpriteRenderer[]? SpriteRenderers;

    public Square? square;

    public Square? previousSquare;

    public bool needFall;

    public FieldBoard? field;

    public bool dragThis;

    public SceneObject? marmaladeTarget;

    public Vector3 mousePos;

    public Vector3 deltaPos;

    public Vector3 switchDirection;

    public Square? neighborSquare;

    public Item? switchItem;

    public bool falling;

    public ItemsTypes nextType;

    public ItemsTypes currentType;

    public ItemsTypes debugType;

    public Transform? itemAnimTransform;

    public int orderInSequence;

    public bool canBePooled = true;

    public int COLORView;

    public int COLOR;

    public bool justCreatedItem;

    public Animator? anim;

    public bool destroying;

    public bool destroyingByToolDirectEffect;

    public bool animationFinished;

    public float xScale;

    public float yScale;

    public bool tutorialItem;

    public bool tutorialUsableItem;

    public Vector3 tutorialUsableItemDirection;

    public bool globalExplEffect;

    public bool destroyNext;

    public bool dontDestroyOnThisMove;

    public ItemForEditor? itemForEditor;

    public bool dontDestroyForThisCombine;

    public SceneObject? director;

    public SceneObject? plusTime;

    public SceneObject? plusTimeObj;

    public bool canDoubleClick = true;

    public int fallingID;

    public Vector3 defaultTransformPosition;

    public Vector3 defaultTransformScale = Vector3.One;

    public Quaternion defaultTransformRotation = Quaternion.Identity;

    public IColorableComponent? colorableComponent;

    public Item? explodedItem;

    public bool destroyRoutineStarted;

    /// <summary>
    /// Counts the piece's lives: raised each time it leaves the pool. A delayed action remembers it and does
    /// nothing when the piece has since been pooled and handed out again.
    /// </summary>
    public int generation;

    /// <summary>The cached child sprite renderers, filled on first use.</summary>
    public SpriteRenderer[] sprRenderer => SpriteRenderers ??= [.. SceneObject.GetComponentsInChildren<SpriteRenderer>(true)];

    /// <summary>The piece is still in the life it had at <paramref name="lifeGeneration"/> and on the scene.</summary>
    public bool IsSameLife(int lifeGeneration) =>
        IsAlive(this) && SceneObject.ActiveInHierarchy && generation == lifeGeneration;

    /// <summary>(column, row) of the piece's cell, or (-1, -1) outside the board.</summary>
    public Vector2 BoardPosition => square is null ? new Vector2(-1, -1) : new Vector2(square.col, square.row);

    public ItemsTypes NextType
    {
        get => nextType;
        set
        {
            if (MatchLog.BonusShowLog) MatchLog.Bonus("set next " + value + " " + Name);
            nextType = value;
        }
    }

    public bool Explodable
    {
        get => GetTopItemInterface()?.IsExplodable() ?? false;
        set => GetTopItemInterface()?.SetExplodable(value);
    }

    public bool JustCreatedItem
    {
        get => justCreatedItem;
        set
        {
            justCreatedItem = value;
            var layer = value ? "Item mask" : "Default";
            foreach (var renderer in sprRenderer) renderer.SortingLayerName = layer;
        }
    }

    public SceneObject? GetMarmaladeTarget
    {
        get => marmaladeTarget;
        set => marmaladeTarget = value;
    }

    public Item? GetItem => this;

    public SceneObject GetItemObject() => SceneObject;

    public virtual SpriteRenderer? GetSpriteRenderer() => colorableComponent?.directSpriteRenderer ?? (sprRenderer.Length > 0 ? sprRenderer[0] : null);

    public virtual Sprite? GetSprite() => GetSpriteRenderer()?.Sprite;

    public virtual FieldBoard? GetField() => field;

    public virtual void OnColorChanged(int color) => COLOR = color;

    public IItemInterface? GetTopItemInterface() => SceneObject.GetComponent<IItemInterface>();

    public List<IItemInterface> GetItemInterfaces() => SceneObject.GetComponentsInChildren<IItemInterface>(true);

    /// <summary>The piece in the left neighbour cell (restrictions considered), or null.</summary>
    public Item? GetLeftItem() => square?.GetNeighborLeft()?.Item;

    /// <summary>The piece in the upper neighbour cell (restrictions considered), or null.</summary>
    public Item? GetTopItem() => square?.GetNeighborTop()?.Item;

    public void Hide(bool hide) => SceneObject.SetActive(!hide);

    public void HideSprites(bool hide)
    {
        foreach (var renderer in sprRenderer) renderer.Enabled = !hide;
    }

    /// <summary>A member copy of the piece's state (references shared).</summary>
    public Item DeepCopy() => (Item)MemberwiseClone();

    /// <summary>Resolves a swapped pair; the plain piece has nothing of its own to do.</summary>
    public virtual void Check(Item item1, Item? item2)
    {
    }

    /// <summary>Called when a fall has settled.</summary>
    public virtual void OnStopFall()
    {
    }

    /// <summary>The world position of the piece's cell, drawn in front of it.</summary>
    internal static Vector3 InFrontOf(Vector3 position) => position with { Z = position.Z + ZOffset };

    public override string ToString() => Name;
}
