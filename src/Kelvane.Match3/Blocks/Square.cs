using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>
/// One board cell, and also the component of each block layer stacked on a cell (<see cref="subSquares"/>, bottom
/// first, the last one on top). A cell's <see cref="type"/>, <see cref="canMoveIn"/>, <see cref="canMoveOut"/> and
/// <see cref="undestroyable"/> always reflect its top layer. Its flow links (<see cref="nextSquare"/>,
/// <see cref="enterSquare"/>, <see cref="sequence"/>) are set once when the board is created.
/// </summary>
[LuaBound]
public partial class Square : Behaviour
{
    public int score;

    private LevelScope? _levelScope;

    /// <summary>
    /// The level manager of this object's engine: <see cref="LevelManager.THIS"/> without asking the thread for its
    /// engine each time (every cell asks several times a frame).
    /// </summary>
    internal LevelManager? Level => LevelManager.Of(_levelScope ??= LevelScope.For(Engine));

    /// <summary>The piece in the cell (the field behind <see cref="Item"/>).</summary>
    public Item? item;

    public int row;

    public int col;

    public SquareTypes type = SquareTypes.EmptySquare;

    public Sprite? borderSprite;

    public int subIndex;

    public Vector2Int subManagerPosition;

    public bool canMoveIn = true;

    public bool canMoveOut = true;

    public bool undestroyable;

    /// <summary>Flow direction in screen terms (y up): down is (0, -1).</summary>
    public Vector2 direction = new(0, -1);

    public bool isEnterPoint;

    public Square? enterSquare;

    public Square? nextSquare;

    public Vector2Int teleportDestinationCoord = Vector2Int.None;

    public Square? teleportDestination;

    public Square? teleportOrigin;

    public FieldBoard? field;

    public SceneObject? mask;

    public SceneObject? teleportEffect;

    public SceneObject? teleport;

    public List<Square> subSquares = [];

    public bool linkedEnterSquare;

    public bool tutorialUsableSquare;

    public Vector3 tutorialUsableSquareDirection;

    public List<Square> squaresGroup = [];

    public List<Vector2> directionRestriction = [];

    /// <summary>Position in the flow sequence; 0 is the last cell of the flow.</summary>
    public int orderInSequence;

    public List<Square> sequence = [];

    /// <summary>
    /// The pass of the destroy loop in which the cell was last hit, or 0: the mark clears
    /// <see cref="HitMarkSeconds"/> after it was set (read against the clock, as cells are hit by the dozen).
    /// </summary>
    public int destroyIteration
    {
        get => _hitMark != 0 && Engine.Time.Time < _hitMarkUntil ? _hitMark : 0;
        set
        {
            _hitMark = value;
            _hitMarkUntil = Engine.Time.Time + HitMarkSeconds;
        }
    }

    private int _hitMark;
    private float _hitMarkUntil;

    public bool dontDestroyOnThisMove;

    /// <summary>The cells above this one in its flow sequence, nearest first.</summary>
    public Square[] sequenceBeforeThisSquare = [];

    public SceneObject? border;

    /// <summary>For a layer square: the cell it belongs to.</summary>
    public Square? mainSquqre;

    public SceneObject? marmaladeTarget;

    /// <summary>The piece in the cell; setting it also binds the piece to this cell and its board.</summary>
    public Item? Item
    {
        get => item;
        set
        {
            item = value;
            if (value is null)
            {
                OnItemCleared();
                return;
            }
            value.square = this;
            value.field = this.field;
        }
    }

    /// <summary>The top layer: this cell without layers; for a cake the last cake layer; otherwise the last layer.</summary>
    public Square GetSubSquare()
    {
        if (subSquares.Count == 0) return this;
        if (IsTypeExist(SquareTypes.CakeSquare))
            return subSquares.FindLast(s => s.type == SquareTypes.CakeSquare) ?? subSquares[^1];
        return subSquares[^1];
    }

    public bool CanGoInto()
    {
        var top = GetSubSquare();
        return top.canMoveIn && !top.undestroyable;
    }

    public bool CanGoOut()
    {
        var top = GetSubSquare();
        return top.canMoveOut && !top.undestroyable;
    }

    public bool IsNone() => type == SquareTypes.NONE;

    public bool IsObstacle()
    {
        var top = GetSubSquare();
        return !top.canMoveIn || !top.canMoveOut || top.undestroyable;
    }

    public bool IsFree() => !IsNone() && !IsObstacle();

    public bool IsAvailable() => !IsNone() && !GetSubSquare().undestroyable;

    public bool IsUndestroyable() => GetSubSquare().undestroyable;

    public bool IsHaveDestroybleObstacle()
    {
        var top = GetSubSquare();
        return !top.undestroyable && !top.canMoveIn;
    }

    public bool IsTypeExist(SquareTypes kind)
    {
        foreach (var layer in subSquares)
            if (layer.type == kind) return true;
        return false;
    }

    public bool HasJelly() => IsTypeExist(SquareTypes.JellyBlock);

    /// <summary>The cell is in the last row of its board.</summary>
    public bool IsBottom() => field is not null && row == field.fieldData.maxRows - 1;

    public Vector3 GetPosition() => Transform.Position;

    public override string ToString() => "Square_" + col + "_" + row;
}
