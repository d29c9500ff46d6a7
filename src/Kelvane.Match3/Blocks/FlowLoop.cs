using Kelvane.Engine;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>
/// Board flows come from level files, which may loop; every walk along a flow keeps the cells it saw and, on a
/// revisit, ends and reports the cell here: one error per cell and board, however many walks meet it.
/// </summary>
internal static class FlowLoop
{
    public static void Report(Square square, string walk)
    {
        if (square.field is { } board && !board.reportedFlowLoops.Add(square)) return;
        GameEngine.Current.Log.Error($"FieldBoard>> the board flow loops at {square} ({walk}); the walk stops there");
    }
}
