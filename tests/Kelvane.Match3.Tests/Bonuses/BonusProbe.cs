using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>
/// Remembers which piece each cell held and in which life, so a test can tell afterwards which of them were
/// destroyed (gone to the pool or handed out again) and which merely fell.
/// </summary>
internal sealed class BonusProbe
{
    private readonly PlayBoard _board;
    private readonly (Item item, int life)?[,] _before;

    public BonusProbe(PlayBoard board)
    {
        _board = board;
        var cols = board.Board.fieldData.maxCols;
        var rows = board.Board.fieldData.maxRows;
        _before = new (Item, int)?[cols, rows];
        for (var row = 0; row < rows; row++)
        for (var col = 0; col < cols; col++)
            if (board.ItemAt(col, row) is { } item) _before[col, row] = (item, item.generation);
        ScoreBefore = LevelManager.Score;
    }

    public int ScoreBefore { get; }

    public int ScoreGained => LevelManager.Score - ScoreBefore;

    public bool Destroyed(int col, int row) => _before[col, row] is var (item, life) && !item.IsSameLife(life);

    /// <summary>The board as "x" (the piece there was destroyed) and "." (kept or empty), rows top to bottom.</summary>
    public string[] Picture()
    {
        var rows = new string[_before.GetLength(1)];
        for (var row = 0; row < rows.Length; row++)
        {
            var cells = new string[_before.GetLength(0)];
            for (var col = 0; col < cells.Length; col++) cells[col] = Destroyed(col, row) ? "x" : ".";
            rows[row] = string.Join(' ', cells);
        }
        return rows;
    }

    /// <summary>A 5 by 5 board without a match: colour (col + 2 row) mod 5, with the given tokens put in.</summary>
    public static string[] Quiet5(params (int col, int row, string token)[] tokens)
    {
        var rows = new string[5];
        for (var row = 0; row < 5; row++)
        {
            var cells = new string[5];
            for (var col = 0; col < 5; col++) cells[col] = ((col + 2 * row) % 5).ToString(global::System.Globalization.CultureInfo.InvariantCulture);
            foreach (var (c, r, t) in tokens)
                if (r == row) cells[c] = t;
            rows[row] = string.Join(' ', cells);
        }
        return rows;
    }

    /// <summary>Drags, double taps or destroys the piece at (col, row), by the action's name.</summary>
    public static void Act(PlayBoard board, string action, int col, int row)
    {
        switch (action)
        {
            case "right": board.Drag(col, row, 1, 0); break;
            case "down": board.Drag(col, row, 0, 1); break;
            case "tap": board.ItemAt(col, row)!.DoubleClick(); break;
            case "destroy": board.ItemAt(col, row)!.DestroyItem(); break;
            default: throw new ArgumentException(action);
        }
    }
}
