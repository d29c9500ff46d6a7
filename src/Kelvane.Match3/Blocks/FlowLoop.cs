using Kelvane.Engine;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>
/// Board flows come from level files, which may loop; every walk along a flow keeps the cells it saw and, on a
/// revisit, ends and reports the cell here: one error per cell and board, however many walks meet it.
/// </summary>
internal static class FlowLoop
{
    private static int s_lastWalk;

    /// <summary>
    /// A mark for one walk that no earlier walk used: the walks that run while pieces fall (every frame) tell the
    /// cells they saw by this mark on the cells rather than by a set of their own.
    /// </summary>
    public static int NewWalk() => Interlocked.Increment(ref s_lastWalk);

    /// <summary>Marks <paramref name="square"/> as seen by <paramref name="walk"/>; false when it already was (the flow loops).</summary>
    public static bool Visit(Square square, int walk)
    {
        if (square.flowWalkMark == walk) return false;
        square.flowWalkMark = walk;
        return true;
    }

    public static void Report(Square square, string walk)
    {
        if (square.field is { } board && !board.reportedFlowLoops.Add(square)) return;
        GameEngine.Current.Log.Error($"FieldBoard>> the board flow loops at {square} ({walk}); the walk stops there");
    }
}
