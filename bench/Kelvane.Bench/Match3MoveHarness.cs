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
/// One move's whole destroy loop on a 9 by 9 board, headless: a seeded swap whose falls set off three rounds of
/// matches, played frame by frame until the board is quiet. Prints the C# work per frame against the 16.7 ms frame
/// budget (goal: at most 1 ms a frame) and the bytes allocated by the settled move (goal: at most 64 KB), with the
/// pools warm as they are after a level's first moves.
/// </summary>
public sealed class Match3MoveHarness : IHarness
{
    private const double FrameBudgetMs = 1000.0 / 60;
    private const int Runs = 5;
    private const int IdleFrames = 60;



    /// <summary>Dragging (6, 4) down on this board (seed 1064) cascades three rounds.</summary>
    private static readonly string[] s_board =
    [
        "0 2 4 2 3 4 0 2 1",
        "1 0 1 2 1 4 4 3 1",
        "1 0 4 0 4 2 3 0 0",
        "3 3 2 1 1 2 0 1 3",
        "4 0 2 2 1 4 3 1 2",
        "1 4 4 2 3 3 0 4 4",
        "3 3 4 0 0 1 3 0 3",
        "3 0 1 1 4 3 3 1 3",
        "1 0 2 3 3 2 1 4 0",
    ];

    public string Name => "match3-move";

    public string Description => "one cascading move's destroy loop, headless: C# work per frame vs the 16.7 ms budget (goal <= 1 ms), bytes per move (goal <= 64 KB)";

    public void Run(TextWriter output)
    {
        PlayMove();
        var results = new List<MoveResult>();
        for (var run = 0; run < Runs; run++) results.Add(PlayMove());
        var best = results.MinBy(r => r.AverageMs)!;
        var fewest = results.MinBy(r => r.Bytes)!;
        output.WriteLine($"move            {best.Frames,10} frames, {best.Rounds} rounds of matches, {best.Seconds:F2} s of game time");
        output.WriteLine($"work per frame  {best.AverageMs * 1000,10:F1} µs average, {best.MaxMs * 1000:F1} µs worst frame");
        output.WriteLine($"frame budget    {FrameBudgetMs * 1000,10:F1} µs   ({best.AverageMs / FrameBudgetMs * 100:F2}% of it; goal <= 1000 µs: {best.AverageMs * 1000 / 1000:F2}x the goal)");
        output.WriteLine($"allocated       {fewest.Bytes / 1024.0,10:F1} KB per settled move (goal <= 64 KB: {fewest.Bytes / 65536.0:F2}x)");
        output.WriteLine($"  of which      {fewest.GameBytes / 1024.0,10:F1} KB beyond the engine's own {fewest.IdleBytesPerFrame:F0} bytes per idle frame ({fewest.GameBytes / 65536.0:F2}x the goal)");
    }

    /// <summary>
    /// Plays the move once to warm the pools, effects and pipeline (as a level's first moves do), then on a fresh
    /// copy of the board, measured.
    /// </summary>
    private static MoveResult PlayMove()
    {
        using var test = new TestEngine();
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        test.RunFrame();
        Measure(test, manager);
        foreach (var square in manager.field!.squaresArray)
            if (square?.Item is { } piece) ItemBehaviour.OnDestroyItem(piece);
        SceneObject.DestroyImmediate(manager.field.SceneObject);
        manager.fieldBoards.Clear();
        return Measure(test, manager);
    }

    private static MoveResult Measure(TestEngine test, LevelManager manager)
    {
        test.Engine.Random.Seed(1064);
        var board = BuildBoard(manager);
        manager.GameStatus = GameState.Playing;
        test.RunFrames(2);
        var idleStart = GC.GetAllocatedBytesForCurrentThread();
        test.RunFrames(IdleFrames);
        var idleBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - idleStart) / (double)IdleFrames;
        var ended = 0;
        void OnTurn() => ended++;
        LevelManager.OnTurnEnd += OnTurn;
        try
        {
            var dragged = board.GetSquare(6, 4)!.Item!;
            var rounds = 0;
            var lastDestroyAt = -10f;
            // Sized up front and timed by timestamps, so the harness's own bookkeeping stays out of the move's bytes.
            var seen = new HashSet<Item>(1024);
            var frames = 0;
            var maxMs = 0.0;
            var totalMs = 0.0;
            var startTime = test.Engine.Time.Time;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            dragged.dragThis = true;
            dragged.SwitchDirection(new Vector3(0, 1, 0));
            var quietFrames = 0;
            while (quietFrames < 30 && frames < 2000)
            {
                var start = Stopwatch.GetTimestamp();
                test.RunFrame();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                frames++;
                totalMs += ms;
                maxMs = Math.Max(maxMs, ms);
                var now = test.Engine.Time.Time;
                foreach (var square in board.squaresArray)
                    if (square?.Item is { destroying: true } item && seen.Add(item))
                    {
                        if (now - lastDestroyAt > 0.15f) rounds++;
                        lastDestroyAt = now;
                    }
                quietFrames = ended > 0 && !manager.findMatchesStarted ? quietFrames + 1 : 0;
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            return new MoveResult(frames, rounds, test.Engine.Time.Time - startTime, totalMs / frames, maxMs, bytes,
                bytes - (long)(idleBytesPerFrame * frames), idleBytesPerFrame);
        }
        finally
        {
            LevelManager.OnTurnEnd -= OnTurn;
        }
    }

    private static FieldBoard BuildBoard(LevelManager manager)
    {
        const int side = 9;
        var field = new FieldData { maxCols = side, maxRows = side, levelSquares = new SquareBlocks[side * side] };
        for (var i = 0; i < field.levelSquares.Length; i++)
            field.levelSquares[i] = new SquareBlocks { position = new(i % side, i / side), enterSquare = i < side };
        manager.levelData = new LevelData { colorLimit = 5, limit = 25, limitType = LIMIT.MOVES };
        ObjectPooler.GetOrCreate();
        manager.levelData.fields.Add(field);
        var board = new SceneObject("FieldBoard").AddComponent<FieldBoard>();
        board.fieldData = field;
        board.BuildCells();
        board.ConnectFlow();
        manager.fieldBoards.Add(board);
        for (var row = 0; row < side; row++)
        {
            var colours = s_board[row].Split(' ');
            for (var col = 0; col < side; col++)
                board.GetSquare(col, row)!.GenItem(false, ItemsTypes.NONE, int.Parse(colours[col], System.Globalization.CultureInfo.InvariantCulture));
        }
        return board;
    }

    private sealed record MoveResult(int Frames, int Rounds, float Seconds, double AverageMs, double MaxMs, long Bytes,
        long GameBytes, double IdleBytesPerFrame);
}
