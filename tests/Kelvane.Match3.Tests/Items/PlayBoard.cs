using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Match3.Tests.Items;

/// <summary>
/// A level in play on the test clock, built from a picture of its board: one token per cell, rows top to bottom.
/// "0".."5" a plain piece of that colour, "." an empty cell, "#" a hole, "S" a solid block; a bonus is its kind's
/// letter and colour ("H2" horizontal striped, "V2" vertical striped, "P2" package, "M2" marmalade, "C" colour
/// bomb, "B" balloon, "I" ingredient, "R" spiral). Cells flow down and the top row's cells are enter cells.
/// </summary>
internal sealed class PlayBoard : IDisposable
{
    public PlayBoard(params string[] rows) : this(7, rows)
    {
    }

    public PlayBoard(int seed, string[] rows, Action<SquareBlocks, int, int>? designCell = null, long frameTicks = TestEngine.DefaultFrameTicks)
    {
        Test = new TestEngine(frameTicks);
        Test.Engine.Random.Seed(seed);
        var tokens = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var maxRows = tokens.Length;
        var maxCols = tokens[0].Length;
        var fieldData = new FieldData { maxRows = maxRows, maxCols = maxCols, levelSquares = new SquareBlocks[maxRows * maxCols] };
        for (var row = 0; row < maxRows; row++)
        for (var col = 0; col < maxCols; col++)
        {
            var token = tokens[row][col];
            var block = new SquareBlocks
            {
                position = new Vector2Int(col, row),
                enterSquare = row == 0,
                block = token switch { "#" => SquareTypes.NONE, "S" => SquareTypes.SolidBlock, _ => SquareTypes.EmptySquare },
            };
            designCell?.Invoke(block, col, row);
            fieldData.levelSquares[col + maxCols * row] = block;
        }
        Level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Test.RunFrame();
        Level.levelData = new LevelData { colorLimit = 5, limit = 25, limitType = LIMIT.MOVES };
        Level.levelData.fields.Add(fieldData);
        Pooler = ObjectPooler.GetOrCreate();
        Board = new SceneObject("FieldBoard").AddComponent<FieldBoard>();
        Board.fieldData = fieldData;
        Board.BuildCells();
        Board.ConnectFlow();
        Level.fieldBoards.Add(Board);
        Level.GameStatus = GameState.Playing;
        for (var row = 0; row < maxRows; row++)
        for (var col = 0; col < maxCols; col++)
            Place(col, row, tokens[row][col]);
    }

    public TestEngine Test { get; }

    public LevelManager Level { get; }

    public FieldBoard Board { get; }

    public ObjectPooler Pooler { get; }

    public Square At(int col, int row) => Board.GetSquare(col, row) ?? throw new ArgumentException($"no cell at {col}, {row}");

    public Item? ItemAt(int col, int row) => Board.GetSquare(col, row)?.Item;

    /// <summary>Puts a new piece described by <paramref name="token"/> into the cell (nothing for ".", "#" and "S").</summary>
    public Item? Place(int col, int row, string token)
    {
        if (token == ".") At(col, row).Item = null;
        if (token is "." or "#" or "S") return null;
        var (type, color) = Parse(token);
        return At(col, row).GenItem(false, type, color);
    }

    /// <summary>Drags the piece at (col, row) one cell toward (dx, dy) in board terms (dy = 1 is one row down).</summary>
    public void Drag(int col, int row, int dx, int dy)
    {
        var item = ItemAt(col, row) ?? throw new InvalidOperationException($"no piece at {col}, {row}");
        item.dragThis = true;
        item.SwitchDirection(new Vector3(-dx, dy, 0));
    }

    /// <summary>
    /// Runs frames until the level's loop rests, no piece falls, settles or is being destroyed and every fillable
    /// cell is filled, for longer than a fall's settle (at most <paramref name="maxSeconds"/>).
    /// </summary>
    public bool RunUntilQuiet(double maxSeconds = 20)
    {
        var quietSince = double.NaN;
        return Test.RunUntil(() =>
        {
            var now = Test.Engine.Time.Time;
            if (IsBusy()) quietSince = double.NaN;
            else if (double.IsNaN(quietSince)) quietSince = now;
            return !double.IsNaN(quietSince) && now - quietSince > QuietSeconds;
        }, maxSeconds);
    }

    /// <summary>Longer than a fall's wait and settle (0.02 s + 0.2 s), after which a settled piece looks for matches.</summary>
    private const double QuietSeconds = 0.3;

    private bool IsBusy()
    {
        if (Level.findMatchesStarted || Level.DragBlocked || DestroyingPipeline.THIS?.IsBusy == true) return true;
        foreach (var square in Board.squaresArray)
        {
            if (square is null || square.IsNone()) continue;
            if (square.Item is { } item)
            {
                if (item.falling || item.needFall || item.destroying) return true;
            }
            else if (square.CanGoInto() && square.linkedEnterSquare && !square.IsHaveSolidAbove()) return true;
        }
        return false;
    }

    /// <summary>What every piece is doing, for failure messages.</summary>
    public string Describe() => string.Join(" / ", Picture()) + " | " + string.Join(", ", Board.GetItems()
        .Select(i => $"{i.Name}@{i.square} f{(i.falling ? 1 : 0)}n{(i.needFall ? 1 : 0)}d{(i.destroying ? 1 : 0)} {i.Transform.Position}")) +
        " | loop " + Level.findMatchesStarted + " | " + string.Join("; ", Test.Logs.Entries.Take(5).Select(e => e.Text));

    /// <summary>The board as tokens, row by row: the colour of plain pieces, kind letters for bonuses.</summary>
    public string[] Picture()
    {
        var rows = new string[Board.fieldData.maxRows];
        for (var row = 0; row < rows.Length; row++)
        {
            var cells = new List<string>();
            for (var col = 0; col < Board.fieldData.maxCols; col++)
            {
                var square = At(col, row);
                cells.Add(square.IsNone() ? "#" : square.Item is { } item ? Token(item) : ".");
            }
            rows[row] = string.Join(' ', cells);
        }
        return rows;
    }

    public static string Token(Item item) => item.currentType switch
    {
        ItemsTypes.NONE => item.color.ToString(global::System.Globalization.CultureInfo.InvariantCulture),
        ItemsTypes.HORIZONTAL_STRIPED => "H" + item.color,
        ItemsTypes.VERTICAL_STRIPED => "V" + item.color,
        ItemsTypes.PACKAGE => "P" + item.color,
        ItemsTypes.MARMALADE => "M" + item.color,
        ItemsTypes.MULTICOLOR => "C",
        ItemsTypes.BALLON => "B",
        ItemsTypes.INGREDIENT => "I",
        ItemsTypes.SPIRAL => "R",
        _ => item.currentType.ToString(),
    };

    private static (ItemsTypes type, int color) Parse(string token)
    {
        if (int.TryParse(token, out var plain)) return (ItemsTypes.NONE, plain);
        var color = token.Length > 1 ? token[1] - '0' : 0;
        return token[0] switch
        {
            'H' => (ItemsTypes.HORIZONTAL_STRIPED, color),
            'V' => (ItemsTypes.VERTICAL_STRIPED, color),
            'P' => (ItemsTypes.PACKAGE, color),
            'M' => (ItemsTypes.MARMALADE, color),
            'C' => (ItemsTypes.MULTICOLOR, token.Length > 1 ? color : -1),
            'B' => (ItemsTypes.BALLON, -1),
            'I' => (ItemsTypes.INGREDIENT, -1),
            'R' => (ItemsTypes.SPIRAL, -1),
            _ => throw new ArgumentException("unknown token " + token),
        };
    }

    public void Dispose() => Test.Dispose();
}
