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
/// the 16.7 ms frame) and the bytes it allocates: once as a level's first such move (the pools of pieces and effects
/// still filling), and once more on a fresh board of the same level, with the pools warm as they are after a level's
/// first moves. The same pair played in another engine first warms the code up; of five measured pairs, the one with
/// the lowest mean is printed (the machine's other work shows in the rest).
/// </summary>
public sealed class Match3BonusHarness : IHarness
{
    private const int Side = 9;
    private const double FrameBudgetMs = 1000.0 / 60;
    private const double GoalMs = 1.0;
    private const int Seed = 5;
    private const int Runs = 5;

    public string Name => "match3-bonus";

    public string Description => "colour bomb + colour bomb on a full 9x9 board: destroy loop C# work per frame (goal <= 1 ms) and bytes allocated";

    public void Run(TextWriter output)
    {
        PlayTwice();
        var runs = Enumerable.Range(0, Runs).Select(_ => PlayTwice()).ToList();
        var (first, warm) = runs.MinBy(r => r.Warm.MeanMs);
        var (calmest, noisiest) = (runs.Min(r => r.Warm.MaxMs), runs.Max(r => r.Warm.MaxMs));
        output.WriteLine($"frames          {warm.Frames,10}     (until the board is quiet{(warm.Settled ? "" : ", NOT settled")}; {warm.Destroyed} pieces destroyed)");
        output.WriteLine($"work per frame  {warm.MeanMs,10:F3} ms  mean, {warm.MaxMs:F3} ms worst (worst frames of the {Runs} runs: {calmest:F3} to {noisiest:F3} ms)");
        output.WriteLine($"vs goal 1 ms    {warm.MeanMs / GoalMs,10:F2}x mean, {warm.MaxMs / GoalMs:F2}x worst");
        output.WriteLine($"vs 16.7 ms      {warm.MeanMs / FrameBudgetMs,10:F3}x mean");
        output.WriteLine($"allocated       {warm.Bytes / 1024.0,10:F1} KB for the move ({warm.Bytes / (double)warm.Frames / 1024.0:F2} KB a frame)");
        output.WriteLine($"level's first   {first.MeanMs,10:F3} ms  mean, {first.MaxMs:F3} ms worst, {first.Bytes / 1024.0:F1} KB (pools still filling)");
    }

    /// <summary>The move as a level's first, then again on a fresh board of the same level (pools warm).</summary>
    private static (Result First, Result Warm) PlayTwice()
    {
        using var test = new TestEngine();
        var level = NewLevel(test);
        var first = Play(test, level);
        ClearBoard(level);
        return (first, Play(test, level));
    }

    private static Result Play(TestEngine test, LevelManager level)
    {
        test.Engine.Random.Seed(Seed);
        var board = FullBoard(level);
        var dragged = board.GetSquare(3, 4)!.GenItem(false, ItemsTypes.MULTICOLOR, -1)!;
        board.GetSquare(4, 4)!.GenItem(false, ItemsTypes.MULTICOLOR, -1);
        test.RunFrames(5);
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
        return new Result(frames, Ms(totalTicks) / frames, Ms(maxTicks), bytes, quietFrames >= 20, (LevelManager.Score - scoreBefore) / 10);
    }

    private static LevelManager NewLevel(TestEngine test)
    {
        var level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        test.RunFrame();
        level.levelData = new LevelData { colorLimit = 5, limit = 25, limitType = LIMIT.MOVES };
        ObjectPooler.GetOrCreate();
        return level;
    }

    /// <summary>Puts the board's pieces back into the pool and removes the board, as a level's next board starts.</summary>
    private static void ClearBoard(LevelManager level)
    {
        foreach (var square in level.field!.squaresArray)
            if (square?.Item is { } piece) ItemBehaviour.OnDestroyItem(piece);
        SceneObject.DestroyImmediate(level.field.SceneObject);
        level.fieldBoards.Clear();
        level.levelData!.fields.Clear();
    }

    /// <summary>A 9 by 9 board in play, filled with plain pieces in a pattern that holds no match.</summary>
    private static FieldBoard FullBoard(LevelManager level)
    {
        var fieldData = new FieldData { maxRows = Side, maxCols = Side, levelSquares = new SquareBlocks[Side * Side] };
        for (var i = 0; i < fieldData.levelSquares.Length; i++)
            fieldData.levelSquares[i] = new SquareBlocks { position = new Vector2Int(i % Side, i / Side), enterSquare = i < Side, block = SquareTypes.EmptySquare };
        level.levelData!.fields.Add(fieldData);
        var board = new SceneObject("FieldBoard").AddComponent<FieldBoard>();
        board.fieldData = fieldData;
        board.BuildCells();
        board.ConnectFlow();
        level.fieldBoards.Add(board);
        level.GameStatus = GameState.Playing;
        for (var row = 0; row < Side; row++)
        for (var col = 0; col < Side; col++)
            board.GetSquare(col, row)!.GenItem(false, ItemsTypes.NONE, (col + 2 * row) % 5);
        return board;
    }

    private sealed record Result(int Frames, double MeanMs, double MaxMs, long Bytes, bool Settled, int Destroyed);
}
