using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.System.Combiner;

/// <summary>
/// Finds the matches of a board. <see cref="GetCombines"/> returns the lines of three or more combinable pieces
/// of one colour in a row or column; <see cref="allFoundCombines"/> holds every line seen by the last scan.
/// </summary>
[LuaBound]
public sealed class CombineManager
{
    public List<Combine> allFoundCombines = [];

    /// <summary>The matches of <paramref name="field"/>: horizontal runs first (row by row), then vertical ones.</summary>
    public List<Combine> GetCombines(FieldBoard field, ItemsTypes type = ItemsTypes.NONE)
    {
        var found = new List<Combine>();
        var rows = field.fieldData.maxRows;
        var cols = field.fieldData.maxCols;
        for (var row = 0; row < rows; row++) ScanLine(found, cols, i => field.GetSquare(i, row));
        for (var col = 0; col < cols; col++) ScanLine(found, rows, i => field.GetSquare(col, i));
        allFoundCombines = found;
        return found;
    }

    private static void ScanLine(List<Combine> found, int length, Func<int, Square?> at)
    {
        var run = new List<Item>();
        for (var i = 0; i <= length; i++)
        {
            var item = i < length ? Matchable(at(i)) : null;
            if (item is not null && run.Count > 0 && run[0].color == item.color)
            {
                run.Add(item);
                continue;
            }
            if (run.Count >= 3) found.Add(new Combine { items = [.. run], color = run[0].color });
            run.Clear();
            if (item is not null) run.Add(item);
        }
    }

    private static Item? Matchable(Square? square) =>
        square?.item is { Combinable: true, destroying: false } item ? item : null;
}
