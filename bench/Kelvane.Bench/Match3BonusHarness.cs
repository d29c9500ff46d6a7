using System.Diagnostics;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Bench;

/// <summary>
/// The heaviest bonus move: two colour bombs swapped on a full 9 by 9 board sweep every piece, column by column,
/// then the board refills and settles. Prints the C# work per frame of that destroy loop against the 1 ms goal (and
/// the 16.7 ms frame) and the bytes it allocates. A first move warms the code up; the second one is measured.
/// </summary>
public sealed class Match3BonusHarness : IHarness
{
    private const int Side = 9;
    private const double FrameBudgetMs = 1000.0 / 60;
    private const double GoalMs = 1.0;

    public string Name => "match3-bonus";

    public string Description => "colour bomb + colour bomb on a full 9x9 board: destroy loop C# work per frame (goal <= 1 ms) and bytes allocated";

    public void Run(TextWriter output)
    {
        Measure(seed: 3);
        var (frames, meanMs, maxMs, bytes, settled, destroyed) = Measure(seed: 5);
        output.WriteLine($"frames          {frames,10}     (until the board is quiet{(settled ? "" : ", NOT settled")}; {destroyed} pieces destroyed)");
        output.WriteLine($"work per frame  {meanMs,10:F3} ms  mean, {maxMs:F3} ms worst");
        output.WriteLine($"vs goal 1 ms    {meanMs / GoalMs,10:F2}x mean, {maxMs / GoalMs:F2}x worst");
        output.WriteLine($"vs 16.7 ms      {meanMs / FrameBudgetMs,10:F3}x mean");
        output.WriteLine($"allocated       {bytes / 1024.0,10:F1} KB for the move ({bytes / (double)frames / 1024.0:F2} KB a frame)");
    }

    private static (int frames, double meanMs, double maxMs, long bytes, bool settled, int destroyed) Measure(int seed)
    {
        using var test = new TestEngine();
        test.Engine.Random.Seed(seed);
        var (level, board) = FullBoard(test);
        var bombs = (board.GetSquare(3, 4)!.GenItem(false, ItemsTypes.MULTICOLOR, -1)!, board.GetSquare(4, 4)!.GenItem(false, ItemsTypes.MULTICOLOR, -1)!);
        test.RunFrames(5);
        var dragged = bombs.Item1;
        dragged.dragThis = true;
        dragged.SwitchDirection(new Vector3(-1, 0, 0));
        var frames = 0;
        var totalTicks = 0L;
        var maxTicks = 0L;
        var quietFrames = 0;
        var scoreBefore = LevelManager.Score;
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (frames < 60 * 30 && quietFrames < 20)
        {
            var start = Stopwatch.GetTimestamp();
            test.RunFrame();
            var ticks = Stopwatch.GetTimestamp() - start;
            totalTicks += ticks;
            maxTicks = Math.Max(maxTicks, ticks);
            frames++;
            quietFrames = level.findMatchesStarted || level.DragBlocked || level.multicolorsWorking > 0 ? 0 : quietFrames + 1;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return (frames, Ms(totalTicks) / frames, Ms(maxTicks), bytes, quietFrames >= 20, (LevelManager.Score - scoreBefore) / 10);
    }

    /// <summary>A 9 by 9 board in play, filled with plain pieces in a pattern that holds no match.</summary>
    private static (LevelManager level, FieldBoard board) FullBoard(TestEngine test)
    {
        var fieldData = new FieldData { maxRows = Side, maxCols = Side, levelSquares = new SquareBlocks[Side * Side] };
        for (var i = 0; i < fieldData.levelSquares.Length; i++)
            fieldData.levelSquares[i] = new SquareBlocks { position = new Vector2Int(i % Side, i / Side), enterSquare = i < Side, block = SquareTypes.EmptySquare };
        var level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        test.RunFrame();
        level.levelData = new LevelData { colorLimit = 5, limit = 25, limitType = LIMIT.MOVES };
        level.levelData.fields.Add(fieldData);
        ObjectPooler.GetOrCreate();
        var board = new SceneObject("FieldBoard").AddComponent<FieldBoard>();
        board.fieldData = fieldData;
        board.BuildCells();
        board.ConnectFlow();
        level.fieldBoards.Add(board);
        level.GameStatus = GameState.Playing;
        for (var row = 0; row < Side; row++)
        for (var col = 0; col < Side; col++)
            board.GetSquare(col, row)!.GenItem(false, ItemsTypes.NONE, (col + 2 * row) % 5);
        return (level, board);
    }
}
