using Kelvane.Engine;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>
/// Board flows come from level files, which may loop; every walk along a flow keeps the cells it saw and, on a
/// revisit, ends and reports the cell here: one error per cell and board, however many walks meet it.
/// </summary>
internal static class FlowLoop
{
    /// <summary>How many marks a thread takes from the shared counter at once.</summary>
    private const int MarksPerBlock = 1 << 16;

    private static int s_lastBlock;

    [ThreadStatic]
    private static int t_nextMark;

    [ThreadStatic]
    private static int t_blockEnd;

    /// <summary>
    /// A mark for one walk that no earlier walk used: the walks that run while pieces fall (every frame) tell the
    /// cells they saw by this mark on the cells rather than by a set of their own. Each thread hands out marks
    /// from a block of its own, so engines playing on many threads do not all write one shared counter.
    /// </summary>
    public static int NewWalk()
    {
        if (t_nextMark == t_blockEnd)
        {
            t_blockEnd = Interlocked.Add(ref s_lastBlock, MarksPerBlock);
            t_nextMark = t_blockEnd - MarksPerBlock;
        }
        return ++t_nextMark;
    }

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
