/*
 * Builds level data in memory and changes single cells through chained extension methods. Plain
 * makes one field per sub level, and With or Flow then edit a cell in place and return the same
 * level. At looks only in the first field, so these edits, which go through it, never reach a
 * later sub level.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;

namespace Kelvane.Match3.Tests.Support;

/// <summary>Small level descriptions for tests: plain boards flowing down with enter cells on row 0.</summary>
internal static class Levels
{
    public static LevelData Plain(int cols, int rows, int number = 1, int colorLimit = 5, int subLevels = 1)
    {
        var level = new LevelData(number) { colorLimit = colorLimit };
        for (var i = 0; i < subLevels; i++) level.fields.Add(Field(cols, rows, i));
        return level;
    }

    public static FieldData Field(int cols, int rows, int subLevel = 0)
    {
        var field = new FieldData { maxCols = cols, maxRows = rows, subLevel = subLevel };
        // Cells lie row by row: (1, 2) in a field 4 wide is index 1 + 4 * 2 = 9, and At must use
        // the same formula.
        field.levelSquares = new SquareBlocks[cols * rows];
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
                field.levelSquares[col + cols * row] = new SquareBlocks { position = new Vector2Int(col, row), enterSquare = row == 0 };
        return field;
    }

    public static SquareBlocks At(this LevelData level, int col, int row) => level.fields[0].levelSquares[col + level.fields[0].maxCols * row];

    public static LevelData With(this LevelData level, int col, int row, Action<SquareBlocks> change)
    {
        change(level.At(col, row));
        return level;
    }

    public static LevelData Flow(this LevelData level, int col, int row, Vector2 direction) =>
        level.With(col, row, b => b.direction = direction);

    public static string Json(this LevelData level) => LevelJson.Write(level);
}
