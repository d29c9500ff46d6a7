using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;

namespace HoneyDrops.Scripts.Level;

public sealed partial class FieldBoard
{
    /// <summary>
    /// Builds the cells with their layers, the borders where flows meet, teleports, enter cells, next cells, the
    /// flow sequences and the idle-flow groups, centres the board vertically and fills it with pieces; the
    /// ready-made matches are then removed over the next frames (<see cref="DeleteMatches"/>), which ends by
    /// setting the level to <see cref="GameState.WaitForPopup"/>.
    /// </summary>
    public void CreateField()
    {
        BuildCells();
        ConnectFlow();
        AddTeleportMarks();
        ComputeSquaresGroups();
        CreatePivot();
        GenerateNewItems(false);
        StartRoutine(DeleteMatches());
        if (LevelManager.THIS?.levelData?.enableMarmalade == true) CreateMarmalade();
    }

    /// <summary>The cells with their layers, each cake's cells linked to its manager.</summary>
    internal void BuildCells()
    {
        GameField ??= Transform;
        var cols = fieldData.maxCols;
        var rows = fieldData.maxRows;
        if (squaresArray.Length != cols * rows) squaresArray = new Square?[cols * rows];
        var teleportDestinations = new HashSet<Vector2Int>();
        foreach (var b in fieldData.levelSquares)
            if (b.teleportCoordinatesLinked != Vector2Int.None) teleportDestinations.Add(b.teleportCoordinatesLinked);
        var alternate = false;
        for (var row = 0; row < rows; row++)
        {
            if (row > 0 && cols % 2 == 0) alternate = !alternate;
            for (var col = 0; col < cols; col++)
            {
                CreateSquare(col, row, alternate, teleportDestinations.Contains(new Vector2Int(col, row)));
                alternate = !alternate;
            }
        }
        CakeSquareManager.LinkCakes(this);
    }

    internal void ConnectFlow()
    {
        foreach (var square in Cells())
        {
            SetBorderDirection(square);
            SetTeleports(square);
        }
        foreach (var square in Cells()) square.enterSquare = GetEnterPoint(square);
        enterPoints = Cells().Count(s => s.isEnterPoint);
        foreach (var square in Cells()) SetDirection(square);
        SetOrderInSequence();
        foreach (var square in Cells())
        {
            square.sequenceBeforeThisSquare = square.GetSeqBeforeFromThis();
            square.linkedEnterSquare = square.sequence.Count > 0
                                       && square.sequence.TrueForAll(s => !s.IsNone() && !s.undestroyable)
                                       && square.sequence.Exists(s => s.isEnterPoint);
        }
    }

    /// <summary>The cells that exist (every index of <see cref="squaresArray"/> once the board is built).</summary>
    internal IEnumerable<Square> Cells()
    {
        foreach (var square in squaresArray)
            if (square is not null) yield return square;
    }

    private void CreateSquare(int col, int row, bool alternate, bool teleportDestination)
    {
        var b = fieldData.levelSquares[col + fieldData.maxCols * row];
        var obj = squarePrefab is not null ? Templates.Instantiate(squarePrefab, GameField) : null;
        if (obj is null)
        {
            obj = new SceneObject("Square");
            obj.Transform.SetParent(GameField, worldPositionStays: false);
        }
        obj.Name = "Square_" + col + "_" + row;
        obj.Transform.LocalPosition = new Vector3(firstSquarePosition.X + squareWidth * col, firstSquarePosition.Y - squareHeight * row, 0);
        var renderer = obj.GetComponent<SpriteRenderer>() ?? obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = alternate && squareSprite1 is not null ? squareSprite1 : squareSprite ?? renderer.Sprite;
        var square = obj.GetComponent<Square>() ?? obj.AddComponent<Square>();
        squaresArray[col + fieldData.maxCols * row] = square;
        square.field = this;
        square.row = row;
        square.col = col;
        square.type = SquareTypes.EmptySquare;
        square.direction = b.direction;
        square.subIndex = b.subIndex;
        square.subManagerPosition = b.subManagerPosition;
        square.isEnterPoint = b.enterSquare && !teleportDestination;
        square.teleportDestinationCoord = b.teleportCoordinatesLinked;
        if (b.block == SquareTypes.NONE)
        {
            renderer.Enabled = false;
            square.type = SquareTypes.NONE;
            return;
        }
        square.SetType(b);
    }

    /// <summary>
    /// Where a cell and its right or bottom neighbour flow against each other (their directions add up to zero),
    /// both get a restriction toward the other and a border is drawn between them.
    /// </summary>
    private void SetBorderDirection(Square square)
    {
        if (square.direction == Vector2.Zero) return;
        if (square.GetNeighborRight(false) is { } right && right.direction != Vector2.Zero && square.direction + right.direction == Vector2.Zero)
        {
            square.SetSquareRestriction(Directions.Right);
            right.SetSquareRestriction(Directions.Left);
            AddBorder(square, Directions.Right);
        }
        if (square.GetNeighborBottom(false) is { } bottom && bottom.direction != Vector2.Zero && square.direction + bottom.direction == Vector2.Zero)
        {
            square.SetSquareRestriction(Directions.Down);
            bottom.SetSquareRestriction(Directions.Up);
            AddBorder(square, Directions.Down);
        }
    }

    /// <summary>A border between the cell and its neighbour on <paramref name="side"/>: the resource template "Border" when there is one.</summary>
    private void AddBorder(Square square, Vector2 side)
    {
        var border = Templates.Instantiate(Engine.Resources.Load<TemplateAsset>("Border"), square.Transform);
        if (border is null)
        {
            border = new SceneObject("Border");
            border.Transform.SetParent(square.Transform, worldPositionStays: false);
        }
        border.Transform.LocalPosition = new Vector3(side.X * squareWidth / 2, side.Y * squareHeight / 2, -0.1f);
        if (side == Directions.Down) border.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var renderer = border.GetComponent<SpriteRenderer>() ?? border.AddComponent<SpriteRenderer>();
        if (square.borderSprite is not null) renderer.Sprite = square.borderSprite;
        else renderer.Sprite ??= Items.ItemFactory.findSprite("border");
        square.border = border;
    }

    private void SetTeleports(Square square)
    {
        if (square.teleportDestinationCoord == Vector2Int.None) return;
        var destination = GetSquare(square.teleportDestinationCoord.x, square.teleportDestinationCoord.y);
        if (destination is null) return;
        square.teleportDestination = destination;
        destination.teleportOrigin = square;
    }

    /// <summary>The next cell: the teleport destination, else the neighbour in the flow direction.</summary>
    private static void SetDirection(Square square) =>
        square.nextSquare = square.teleportDestination ?? square.GetNeighborInDirection(square.direction);

    /// <summary>Places the pivot at the cells' centre and moves the board so that the pivot is at height 0.</summary>
    private void CreatePivot()
    {
        pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(Transform, worldPositionStays: false);
        pivot.Transform.Position = GetCenter();
        Transform.Position -= new Vector3(0, pivot.Transform.Position.Y, 0);
    }

    /// <summary>
    /// The idle flow animation shows a straight run of a sequence at once: each cell's group is the cells of its
    /// sequence that flow in its direction.
    /// </summary>
    private void ComputeSquaresGroups()
    {
        foreach (var square in Cells())
            square.squaresGroup = square.sequence.FindAll(s => s.direction == square.direction);
    }
}
