using System.Diagnostics;
using System.Globalization;
using Kelvane.LevelBot.Play;
using Kelvane.LevelBot.Policies;

namespace Kelvane.Bench;

/// <summary>
/// The measuring side of the level bot's bench, run in a process of its own under the bot's runtime settings:
/// plays the fixture level on a number of jobs until the JIT has settled, then times rounds of games and prints
/// one line a round for the harness to read.
/// </summary>
internal static class LevelBotRounds
{
    /// <summary>The first argument that runs this instead of a harness.</summary>
    public const string Verb = "levelbot-rounds";

    private const int GamesPerJob = 24;
    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(3);

    /// <summary>Arguments: jobs, rounds. Each line: games per second, frames a game, KB allocated a game, gen0 collections, failed games.</summary>
    public static int Run(string[] args)
    {
        var jobs = int.Parse(args[1], CultureInfo.InvariantCulture);
        var rounds = int.Parse(args[2], CultureInfo.InvariantCulture);
        var level = LevelBotFixture.Level();
        var warm = Stopwatch.StartNew();
        var seed = 1_000_000;
        while (warm.Elapsed < s_warmUp)
        {
            Play(level, jobs, seed);
            seed += GamesPerJob * jobs;
        }
        for (var round = 0; round < rounds; round++)
        {
            var (bytes, collections) = (GC.GetTotalAllocatedBytes(precise: true), GC.CollectionCount(0));
            var watch = Stopwatch.StartNew();
            var games = Play(level, jobs, 1);
            var seconds = watch.Elapsed.TotalSeconds;
            var kilobytes = (GC.GetTotalAllocatedBytes(precise: true) - bytes) / 1024.0 / games.Count;
            var played = games.Where(g => g.Failure is null).ToList();
            var frames = played.Count > 0 ? played.Average(g => g.Frames) : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{games.Count / seconds:F2} {frames:F0} {kilobytes:F0} {GC.CollectionCount(0) - collections} {games.Count - played.Count}"));
        }
        return 0;
    }

    private static IReadOnlyList<GameResult> Play(Kelvane.LevelBot.Levels.BotLevel level, int jobs, int seed) =>
        new BotRun(new BotPlan([level], GamesPerJob * jobs, seed, PolicyKind.Hint, jobs)).Run().Single().Games;
}
