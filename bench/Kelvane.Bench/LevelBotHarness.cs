using System.Diagnostics;
using System.Globalization;

namespace Kelvane.Bench;

/// <summary>
/// The level bot's throughput on the fixture level with the hint policy (goals: at least 50 games a second per
/// core, at least 0.7 of linear scaling, a 1,000-game rating in at most 10 s on 8 cores). Games are measured in a
/// child process running under the bot's own runtime settings (its GC and JIT configuration), after a warm-up, on
/// one job and on one job per core; the rating runs the bot itself, as a user would, from process start to exit.
/// </summary>
public sealed class LevelBotHarness : IHarness
{
    private const double GoalPerCore = 50;
    private const double GoalScaling = 0.7;
    private const double GoalRatingSeconds = 10;
    private const int RatingGames = 1000;
    private const int RatingJobs = 8;
    private const int RoundCount = 5;

    public string Name => "levelbot";

    public string Description => "level bot games/s on a 25-move 9x9 level with hint: one job vs all cores, and a 1,000-game rating on 8 jobs (goals >= 50 games/s per core, >= 0.7 of linear, <= 10 s)";

    public void Run(TextWriter output)
    {
        var cores = Environment.ProcessorCount;
        output.WriteLine($"machine load    {LoadAverage()} before (other work on the machine lowers every figure)");
        var one = Median(Rounds(1));
        var all = Median(Rounds(cores));
        var perCore = all.GamesPerSecond / cores;
        var scaling = perCore / one.GamesPerSecond;
        output.WriteLine($"one job         {one.GamesPerSecond,8:F1} games/s   {1000 / one.GamesPerSecond,6:F1} ms a game, {one.Frames,5:F0} frames ({LevelBotFixture.Moves} moves); goal >= {GoalPerCore}: {one.GamesPerSecond / GoalPerCore:F2}x the goal");
        output.WriteLine($"{cores,2} jobs         {all.GamesPerSecond,8:F1} games/s   {perCore:F1} per core; goal >= {GoalPerCore} per core: {perCore / GoalPerCore:F2}x the goal");
        output.WriteLine($"scaling         {scaling,8:F2} of linear ({all.GamesPerSecond:F1} vs {one.GamesPerSecond * cores:F1} games/s; goal >= {GoalScaling}: {scaling / GoalScaling:F2}x the goal)");
        output.WriteLine($"allocated       {one.Kilobytes,8:F0} KB a game; {all.Collections} gen0 collections a round of the {cores}-job run, {one.Collections} of the one-job run");
        if (one.Failed + all.Failed > 0) output.WriteLine($"failed games    {one.Failed + all.Failed} (a board that never rests is given up after 60 s of game time; counted in the rate)");
        var rating = Rating(Math.Min(RatingJobs, cores));
        output.WriteLine($"1,000 games     {rating.Seconds,8:F1} s for the bot from start to exit on {rating.Jobs} jobs ({rating.Summary}); goal <= {GoalRatingSeconds} s: {(rating.Seconds <= GoalRatingSeconds ? "met" : "NOT met")}");
        output.WriteLine($"machine load    {LoadAverage()} after");
    }

    private sealed record Round(double GamesPerSecond, double Frames, double Kilobytes, int Collections, int Failed);

    private static Round Median(IReadOnlyList<Round> rounds) => rounds.OrderBy(r => r.GamesPerSecond).ElementAt(rounds.Count / 2);

    /// <summary>Runs <see cref="LevelBotRounds"/> under the bot's runtime configuration and reads its lines.</summary>
    private static List<Round> Rounds(int jobs)
    {
        var folder = AppContext.BaseDirectory;
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList =
            {
                "exec", "--runtimeconfig", Path.Combine(folder, "Kelvane.LevelBot.runtimeconfig.json"),
                "--depsfile", Path.Combine(folder, "Kelvane.Bench.deps.json"), Path.Combine(folder, "Kelvane.Bench.dll"),
                LevelBotRounds.Verb, jobs.ToString(CultureInfo.InvariantCulture), RoundCount.ToString(CultureInfo.InvariantCulture),
            },
            RedirectStandardOutput = true,
        };
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the bench's child process did not start");
        var rounds = new List<Round>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            var f = line.Split(' ');
            rounds.Add(new Round(D(f[0]), D(f[1]), D(f[2]), int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture)));
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || rounds.Count == 0) throw new InvalidOperationException($"the bench's child process failed (exit code {child.ExitCode})");
        return rounds;
    }

    /// <summary>The bot itself rating the fixture level: a fresh process, its JIT warm-up included.</summary>
    private static (double Seconds, int Jobs, string Summary) Rating(int jobs)
    {
        var level = Path.Combine(Path.GetTempPath(), $"kelvane-bench-level-{Environment.ProcessId}.json");
        File.WriteAllText(level, LevelBotFixture.Json());
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Kelvane.LevelBot"))
            {
                ArgumentList = { "--level", level, "--games", RatingGames.ToString(CultureInfo.InvariantCulture), "--jobs", jobs.ToString(CultureInfo.InvariantCulture) },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var watch = Stopwatch.StartNew();
            using var bot = Process.Start(start) ?? throw new InvalidOperationException("the level bot did not start");
            var error = bot.StandardError.ReadToEndAsync();
            var lines = bot.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            bot.WaitForExit();
            var seconds = watch.Elapsed.TotalSeconds;
            if (bot.ExitCode != 0) throw new InvalidOperationException($"the level bot failed (exit code {bot.ExitCode}): {error.Result}");
            return (seconds, jobs, lines.Length > 0 ? lines[^1].Trim() : "no summary");
        }
        finally
        {
            File.Delete(level);
        }
    }

    /// <summary>The dotnet host that runs this bench (set by dotnet run), else the one on the path.</summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static double D(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static string LoadAverage() =>
        MachineLoad.Averages() is { } a ? $"{a[0]} on {Environment.ProcessorCount} cores" : "unknown";
}
