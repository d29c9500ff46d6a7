/*
 * Builds a live match-3 board through the engine and times its move finder against a plain array
 * scan. The order of set-up matters: the level and field data are handed to the manager before the
 * board creates its field, and frames run before play starts. The board is timed as filled, then
 * recoloured in place to one without moves and timed again, so the filled figures have to be taken
 * first. The scan works on an array of colours copied beforehand, while the finder is given the
 * live board on each call.
 */
using System.Diagnostics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Bench;

/// <summary>
/// The move finder on a 9 by 9 board of 6 colours, per call (reading the board and searching it), against a plain
/// scan of the 144 neighbour swaps on an array of colours (swap, look along the lines through both cells, swap
/// back), on a board without moves (both look at everything) and on a freshly filled one (the usual case).
/// </summary>
public sealed class MoveFinderHarness : IHarness
{
    private const int Side = 9;
    private const double FrameNs = 16_700_000;

    public string Name => "match3-hints";

    public string Description => "move finder per call on a 9x9 board of 6 colours vs a plain scan of the 144 swaps (goal <= 5x) and vs the 16.7 ms frame";

    public void Run(TextWriter output)
    {
        using var test = new TestEngine();
        // Seeding comes before the board is built, so that engine random numbers drawn while
        // filling it repeat from run to run.
        test.Engine.Random.Seed(5);
        ObjectPooler.GetOrCreate();
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        var ai = new SceneObject("AI").AddComponent<AI>();
        test.RunFrame();
        var level = new LevelData(1) { colorLimit = 6 };
        var field = new FieldData { maxCols = Side, maxRows = Side, levelSquares = new SquareBlocks[Side * Side] };
        // Squares are stored row by row: i = 10 gives column 1, row 1. Only the nine squares of
        // row 0 are marked as entrances.
        for (var i = 0; i < field.levelSquares.Length; i++)
            field.levelSquares[i] = new SquareBlocks { position = new(i % Side, i / Side), enterSquare = i < Side };
        level.fields.Add(field);
        manager.levelData = level;
        var board = new SceneObject("board").AddComponent<FieldBoard>();
        board.fieldData = field;
        manager.fieldBoards = [board];
        manager.CurrentSubLevel = 1;
        board.CreateField();
        test.RunFrames(3);
        manager.GameStatus = GameState.Playing;

        var filled = Colours(board);
        // Collects the results of the timed calls and is read in the last output line, so the
        // calls have an observable effect and can't be dropped as dead code.
        var sink = 0;
        var filledFinderNs = BestNs(20000, () => sink += ai.FindMove(manager, board) is null ? 0 : 1);
        var filledPlainNs = BestNs(20000, () => sink += PlainScan(filled));

        // Diagonal stripes of six colours: no swap makes a line or a square.
        foreach (var item in board.GetItems()) item.color = (item.square!.col + 2 * item.square.row) % 6;
        // Copied after the recolouring, because the earlier array still holds the filled board's
        // colours.
        var dead = Colours(board);
        // Both sides must agree that no move exists before the timing starts; a search that
        // stopped early at a move would not show the cost of looking at everything.
        if (ai.FindMove(manager, board) is not null || PlainScan(dead) != 0) throw new InvalidOperationException("the striped board has a move");
        var deadFinderNs = BestNs(20000, () => sink += ai.FindMove(manager, board) is null ? 0 : 1);
        var deadPlainNs = BestNs(20000, () => sink += PlainScan(dead));

        output.WriteLine($"no move left    finder {deadFinderNs / 1000.0,8:F2} µs   plain scan {deadPlainNs / 1000.0,8:F2} µs   ratio {deadFinderNs / deadPlainNs,6:F2}x (goal <= 5x)");
        output.WriteLine($"filled board    finder {filledFinderNs / 1000.0,8:F2} µs   plain scan {filledPlainNs / 1000.0,8:F2} µs   ratio {filledFinderNs / filledPlainNs,6:F2}x");
        // Nanoseconds per call over nanoseconds per frame: 16,700 ns would print as 0.100 %.
        output.WriteLine($"frame share     {deadFinderNs / FrameNs * 100,8:F3} % of a 16.7 ms frame at worst{(sink == 42 ? " " : "")}");
    }

    private static int[] Colours(FieldBoard board)
    {
        var colours = new int[Side * Side];
        // A missing square or item becomes -1, which lies outside the colours 0 to 5 of the
        // striped board.
        for (var i = 0; i < colours.Length; i++) colours[i] = board.squaresArray[i]?.Item?.color ?? -1;
        return colours;
    }

    /// <summary>Every neighbour swap: swap, count the runs through both cells, swap back. Returns the number of moves.</summary>
    private static int PlainScan(int[] colours)
    {
        var moves = 0;
        for (var row = 0; row < Side; row++)
            for (var col = 0; col < Side; col++)
            {
                // Pairing each cell only with its right and lower neighbour visits a pair once: 9
                // * 8 across plus 8 * 9 down makes 144. The bounds tests also stop cell 8, at the
                // end of row 0, from being paired with cell 9, at the start of row 1.
                var a = col + Side * row;
                if (col + 1 < Side) moves += TrySwap(colours, a, a + 1);
                if (row + 1 < Side) moves += TrySwap(colours, a, a + Side);
            }
        return moves;
    }

    /// <summary>
    /// Either moved colour may complete a line, so both cells are tested after the swap. The array
    /// is shared by the whole scan, and swapping back leaves it unchanged for the next pair and the
    /// next timed call.
    /// </summary>
    private static int TrySwap(int[] colours, int a, int b)
    {
        (colours[a], colours[b]) = (colours[b], colours[a]);
        var found = InLine(colours, a) || InLine(colours, b) ? 1 : 0;
        (colours[a], colours[b]) = (colours[b], colours[a]);
        return found;
    }

    private static bool InLine(int[] colours, int cell)
    {
        var colour = colours[cell];
        var (col, row) = (cell % Side, cell / Side);
        // The run counts the cell itself, then grows outwards until the colour changes or the edge
        // is reached. For cell 40 (column 4, row 4), equal colours at columns 3 and 5 give 1 + 1 +
        // 1 = 3, a line.
        var run = 1;
        for (var c = col - 1; c >= 0 && colours[c + Side * row] == colour; c--) run++;
        for (var c = col + 1; c < Side && colours[c + Side * row] == colour; c++) run++;
        if (run >= 3) return true;
        // Restarted for the column, so that two across and two down don't add up to a line.
        run = 1;
        for (var r = row - 1; r >= 0 && colours[col + Side * r] == colour; r--) run++;
        for (var r = row + 1; r < Side && colours[col + Side * r] == colour; r++) run++;
        return run >= 3;
    }

    /// <summary>
    /// Runs one untimed round to warm up the code, then five timed ones, and returns the lowest
    /// mean per call. With 20,000 iterations the action runs 120,000 times, so it must leave its
    /// input as it found it.
    /// </summary>
    private static double BestNs(int iterations, Action run)
    {
        for (var i = 0; i < iterations; i++) run();
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < iterations; i++) run();
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / iterations);
        }
        return best;
    }
}
