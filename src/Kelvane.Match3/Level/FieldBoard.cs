using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using Kelvane.Engine.Assets;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>
/// One sub level in play: its cells (row-major, index = col + maxCols * row), the board flow along which pieces
/// fall, and the queries the rest of the game asks of the board. Cell lookups are array accesses; the flow is
/// computed once by <see cref="CreateField"/>.
/// </summary>
[LuaBound]
public sealed partial class FieldBoard : Behaviour
{
    /// <summary>The cell template; a bare cell with a sprite renderer when none is set.</summary>
    public SceneObject? squarePrefab;

    /// <summary>The cell sprite, and the alternate one of the checker pattern.</summary>
    public Sprite? squareSprite;

    public Sprite? squareSprite1;

    public SceneObject? outline1;

    public SceneObject? outline2;

    public SceneObject? outline3;

    public float squareWidth = 1.2f;

    public float squareHeight = 1.2f;

    public Vector2 firstSquarePosition;

    public Square?[] squaresArray = [];

    /// <summary>The transform cells are parented to: the board's own, taken when the component is enabled.</summary>
    public Transform? GameField;

    public Dictionary<int, Square> countedSquares = [];

    public FieldData fieldData = new();

    public SceneObject? pivot;

    /// <summary>Number of enter cells.</summary>
    public int enterPoints;

    internal readonly HashSet<Square> reportedFlowLoops = [];

    private List<List<Square>> _sequences = [];

    protected override void OnEnable() => GameField = Transform;

    /// <summary>
    /// The cell at (col, row). Without <paramref name="safe"/> coordinates off the board give none; with it they
    /// are clamped to the edge.
    /// </summary>
    public Square? GetSquare(int col, int row, bool safe = false)
    {
        var cols = fieldData.maxCols;
        var rows = fieldData.maxRows;
        if (safe)
        {
            col = Math.Clamp(col, 0, cols - 1);
            row = Math.Clamp(row, 0, rows - 1);
        }
        else if (col < 0 || row < 0 || col >= cols || row >= rows)
        {
            return null;
        }
        var index = col + cols * row;
        return (uint)index < (uint)squaresArray.Length ? squaresArray[index] : null;
    }

    /// <summary>The cell at (x, y) rounded to the nearest integers; x is the column, y the row. Not safe.</summary>
    public Square? GetSquare(Vector2 vector) =>
        GetSquare((int)MathF.Round(vector.X, MidpointRounding.AwayFromZero), (int)MathF.Round(vector.Y, MidpointRounding.AwayFromZero));

    /// <summary>World position of the pivot; zero before it exists.</summary>
    public Vector3 GetPosition() => pivot is not null && IsAlive(pivot) ? pivot.Transform.Position : Vector3.Zero;

    /// <summary>World centre of the cells.</summary>
    public Vector3 GetCenter()
    {
        var rect = GetFieldRect();
        return new Vector3(rect.X + rect.Width / 2, rect.Y + rect.Height / 2, Transform.Position.Z);
    }

    /// <summary>World bounds of the cells' centres.</summary>
    public Rect GetFieldRect()
    {
        var first = true;
        float minX = 0, minY = 0, maxX = 0, maxY = 0;
        foreach (var square in squaresArray)
        {
            if (square is null || !IsAlive(square)) continue;
            var p = square.Transform.Position;
            if (first)
            {
                (minX, minY, maxX, maxY) = (p.X, p.Y, p.X, p.Y);
                first = false;
                continue;
            }
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
