using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>One sub level as designed: its size, reshuffle rule and cells (row-major, maxCols * maxRows long).</summary>
[LuaBound]
public sealed class FieldData
{
    public int hashCode;

    public int subLevel;

    public int maxRows;

    public int maxCols;

    /// <summary>When set the board is never reshuffled when no move is left.</summary>
    public bool noRegenLevel;

    public SquareBlocks[] levelSquares = [];

    public int row;

    /// <summary>Start value of time-bomb counters.</summary>
    public int bombTimer;

    public FieldData()
    {
        hashCode = GetHashCode();
    }

    /// <summary>The designed cell at (col, row), or null outside the field.</summary>
    public SquareBlocks? GetBlock(int row, int col) =>
        row >= 0 && row < maxRows && col >= 0 && col < maxCols ? levelSquares[col + maxCols * row] : null;

    public FieldData DeepCopy()
    {
        var copy = (FieldData)MemberwiseClone();
        copy.levelSquares = [.. levelSquares.Select(s => s.DeepCopy())];
        return copy;
    }
}
