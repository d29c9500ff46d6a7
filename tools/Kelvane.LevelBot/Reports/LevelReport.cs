using Kelvane.LevelBot.Play;

namespace Kelvane.LevelBot.Reports;

/// <summary>A failure of one game (with the seed that plays it again), or of a level file that could not be read.</summary>
internal sealed record FailureReport(string Kind, int Seed, string Message, bool IsLevelFault = false);

/// <summary>
/// The figures of one level: games, wins, moves (or seconds) left on wins (mean and standard deviation), mean
/// score and stars, how fast one engine played it, and its failures.
/// </summary>
internal sealed record LevelReport(
    string Level,
    int Number,
    int Games,
    int Wins,
    double WinRate,
    double MeanLeftOnWins,
    double SpreadLeftOnWins,
    double MeanScore,
    double MeanStars,
    double MeanMoves,
    double GamesPerSecond,
    IReadOnlyList<FailureReport> Failures)
{
    public static LevelReport From(LevelOutcome outcome)
    {
        var level = outcome.Level;
        if (level.Refusal is { } refusal)
            return new LevelReport(level.Name, level.Number, 0, 0, 0, 0, 0, 0, 0, 0, 0, [new FailureReport("invalid level", 0, refusal, IsLevelFault: true)]);
        var games = outcome.Games;
        var played = games.Where(g => g.Failure is null).ToList();
        var wins = played.Where(g => g.Won).ToList();
        var left = wins.Select(g => (double)g.LimitLeft).ToList();
        var failures = games.Where(g => g.Failure is not null)
            .Select(g => new FailureReport(g.Failure!.KindName, g.Seed, g.Failure.Message))
            .ToList();
        var seconds = outcome.PlayTime.TotalSeconds;
        return new LevelReport(
            level.Name,
            level.Number,
            games.Count,
            wins.Count,
            games.Count == 0 ? 0 : wins.Count / (double)games.Count,
            Mean(left),
            StandardDeviation(left),
            Mean(played.Select(g => (double)g.Score).ToList()),
            Mean(played.Select(g => (double)g.Stars).ToList()),
            Mean(played.Select(g => (double)g.Moves).ToList()),
            seconds > 0 ? games.Count / seconds : 0,
            failures);
    }

    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static double StandardDeviation(List<double> values)
    {
        if (values.Count < 2) return 0;
        var mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / (values.Count - 1));
    }
}
