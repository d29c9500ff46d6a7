using System.Diagnostics;
using System.Numerics;
using System.Text;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.LevelBot.Levels;
using Kelvane.LevelBot.Play;
using Kelvane.LevelBot.Policies;

namespace Kelvane.Bench;

/// <summary>
/// The level bot's throughput: whole games of a 25-move 9 by 9 level of 5 colours (a score goal out of reach, so
/// every game plays all 25 moves) with the hint policy, on one engine and on one engine per core, and the scaling
/// between them against linear (goals: at least 50 games a second per core, at least 0.7 of linear, a 1,000-game
/// rating in at most 10 s on 8 cores).
/// </summary>
public sealed class LevelBotHarness : IHarness
{
    private const int GamesPerJob = 24;
    private const double GoalPerCore = 50;
    private const double GoalScaling = 0.7;

    public string Name => "levelbot";

    public string Description => "level bot games/s on a 25-move 9x9 level with hint: one job vs all cores (goals >= 50 games/s per core, >= 0.7 of linear scaling)";

    public void Run(TextWriter output)
    {
        var level = Level();
        var cores = Environment.ProcessorCount;
        Measure(level, 1, 4);
        var one = Measure(level, 1, GamesPerJob, output);
        var all = Measure(level, cores, GamesPerJob * cores, output);
        var perCoreAll = all.GamesPerSecond / cores;
        var scaling = perCoreAll / one.GamesPerSecond;
        output.WriteLine($"one job         {one.GamesPerSecond,8:F1} games/s   {1000 / one.GamesPerSecond,6:F1} ms a game, {one.Frames,5:F0} frames ({one.Moves:F1} moves); goal >= {GoalPerCore}: {one.GamesPerSecond / GoalPerCore:F2}x the goal");
        output.WriteLine($"{cores,2} jobs         {all.GamesPerSecond,8:F1} games/s   {perCoreAll:F1} per core; goal >= {GoalPerCore} per core: {perCoreAll / GoalPerCore:F2}x the goal");
        output.WriteLine($"scaling         {scaling,8:F2} of linear ({all.GamesPerSecond:F1} vs {one.GamesPerSecond * cores:F1} games/s; goal >= {GoalScaling}: {scaling / GoalScaling:F2}x the goal)");
        output.WriteLine($"1,000 games     {1000 / all.GamesPerSecond,8:F1} s on {cores} cores, {1000 / (perCoreAll * 8):F1} s on 8 at this rate per core (goal <= 10 s)");
        output.WriteLine($"allocated       {one.KilobytesPerGame,8:F0} KB a game; {all.Collections} gen0 collections in the {cores}-job run, {one.Collections} in the one-job run");
        output.WriteLine($"machine load    {LoadAverage()} (other work on the machine lowers every figure)");
    }

    /// <summary>
    /// Plays the games; failed ones (a board that never rests runs 60 s of game time before it is given up) are
    /// counted in the rate like any other, since the bot played them too, and listed.
    /// </summary>
    private static (double GamesPerSecond, double Frames, double Moves, double KilobytesPerGame, int Collections) Measure(BotLevel level, int jobs, int games, TextWriter? output = null)
    {
        var run = new BotRun(new BotPlan([level], games, 1, PolicyKind.Hint, jobs));
        var (bytes, collections) = (GC.GetTotalAllocatedBytes(precise: true), GC.CollectionCount(0));
        var watch = Stopwatch.StartNew();
        var outcome = run.Run().Single();
        var seconds = watch.Elapsed.TotalSeconds;
        var allocated = (GC.GetTotalAllocatedBytes(precise: true) - bytes) / 1024.0 / games;
        collections = GC.CollectionCount(0) - collections;
        foreach (var failed in outcome.Games.Where(g => g.Failure is not null))
            output?.WriteLine($"  failed game   seed {failed.Seed}: {failed.Failure!.KindName}: {failed.Failure.Message}");
        var played = outcome.Games.Where(g => g.Failure is null).ToList();
        return (games / seconds, played.Average(g => g.Frames), played.Average(g => g.Moves), allocated, collections);
    }

    private static BotLevel Level()
    {
        const int side = 9;
        var level = new LevelData(1)
        {
            colorLimit = 5,
            limit = 25,
            limitType = LIMIT.MOVES,
            star1 = 1_000_000,
            star2 = 2_000_000,
            star3 = 3_000_000,
            target = new TargetContainer { name = "Stars" },
        };
        var field = new FieldData { maxCols = side, maxRows = side, levelSquares = new SquareBlocks[side * side] };
        for (var i = 0; i < field.levelSquares.Length; i++)
            field.levelSquares[i] = new SquareBlocks { position = new Vector2Int(i % side, i / side), direction = new Vector2(0, -1), enterSquare = i < side };
        level.fields.Add(field);
        return new BotLevel("bench 9x9", 1, LevelArchive.Pack(1, Encoding.UTF8.GetBytes(LevelJson.Write(level))), null);
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0] + " on " + Environment.ProcessorCount + " cores";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
