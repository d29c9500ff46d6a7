/*
 * Turns finished level reports into text for a person or for another program. WriteTable and
 * WriteJson take the same reports and RunSummary and write to the caller's writer, without closing
 * it. Both get their replay arguments from Replay, so a failure reads the same in either format.
 * The class keeps no state between calls except the invariant culture, which F applies to the
 * table's figures.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvane.LevelBot.Reports;

/// <summary>
/// Writes the reports: a table with a summary line and the failures, or JSON lines (one object per level). Every
/// failure carries the command-line arguments that play that game again.
/// </summary>
internal static class ReportWriter
{
    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>The arguments that replay one game of <paramref name="level"/> with <paramref name="seed"/>.</summary>
    public static string Replay(RunSummary run, LevelReport level, int seed) =>
        $"{run.SourceArguments} --levels {level.Number} --games 1 --seed {seed} --policy {run.Policy}"
        + (run.FrameRate == Play.BotGame.DefaultFrameRate ? "" : $" --frame-rate {run.FrameRate}");

    public static void WriteTable(TextWriter output, IReadOnlyList<LevelReport> levels, RunSummary run)
    {
        // Five is the length of the "Level" heading, so short names still line up under it. Max
        // throws on an empty sequence, hence the separate case for no levels.
        var width = Math.Max(5, levels.Count == 0 ? 0 : levels.Max(l => l.Level.Length));
        output.WriteLine($"{"Level".PadRight(width)}  {"Games",5}  {"Win %",6}  {"Left on wins",13}  {"Score",7}  {"Stars",5}  {"Moves",5}  {"Games/s",7}  {"Failed",6}");
        foreach (var l in levels)
        {
            // Without a win the mean is 0, which would read as wins with nothing left, so a dash
            // is shown instead.
            var left = l.Wins == 0 ? "-" : F($"{l.MeanLeftOnWins:F1} ± {l.SpreadLeftOnWins:F1}");
            // The column widths here must match those of the heading line above. WinRate is a
            // fraction, so 0.625 prints as 62.5.
            output.WriteLine(F($"{l.Level.PadRight(width)}  {l.Games,5}  {l.WinRate * 100,6:F1}  {left,13}  {l.MeanScore,7:F0}  {l.MeanStars,5:F2}  {l.MeanMoves,5:F1}  {l.GamesPerSecond,7:F1}  {l.Failures.Count,6}"));
        }
        var failures = levels.Sum(l => l.Failures.Count);
        output.WriteLine();
        output.WriteLine(F($"{run.Games} games of {levels.Count} level(s), policy {run.Policy}, seed {run.Seed}, {run.Jobs} job(s): {run.WallSeconds:F1} s, {run.GamesPerSecond:F1} games/s ({run.GamesPerSecond / run.Jobs:F1} per job); {failures} failure(s)"));
        if (failures == 0) return;
        output.WriteLine();
        output.WriteLine("Failures (the arguments after each play that game again):");
        foreach (var level in levels)
            foreach (var failure in level.Failures)
            {
                // A level fault means no game was played, so there is no seed to show and nothing
                // to replay.
                if (failure.IsLevelFault)
                {
                    output.WriteLine($"  {level.Level}: {failure.Kind}: {failure.Message}");
                    continue;
                }
                output.WriteLine($"  {level.Level}, seed {failure.Seed}: {failure.Kind}: {failure.Message}");
                output.WriteLine($"    {Replay(run, level, failure.Seed)}");
            }
    }

    /// <summary>One JSON object per level, one per line.</summary>
    public static void WriteJson(TextWriter output, IReadOnlyList<LevelReport> levels, RunSummary run)
    {
        foreach (var level in levels) output.WriteLine(ToJson(level, run));
    }

    /// <summary>
    /// Builds the object in memory and returns it as a single line, because the writer does not
    /// indent by default and escapes line breaks inside strings.
    /// </summary>
    public static string ToJson(LevelReport l, RunSummary run)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before the buffer is read; disposal flushes it, and
        // without that the text could be cut short or empty.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("level", l.Level);
            json.WriteNumber("number", l.Number);
            json.WriteString("policy", run.Policy);
            json.WriteNumber("seed", run.Seed);
            json.WriteNumber("games", l.Games);
            json.WriteNumber("wins", l.Wins);
            // Rounding only shortens the output: 1 win in 3 games gives 0.3333. The writer rejects
            // NaN and infinity, so the report's ratios must be finite.
            json.WriteNumber("winRate", Math.Round(l.WinRate, 4));
            json.WriteStartObject("leftOnWins");
            json.WriteNumber("mean", Math.Round(l.MeanLeftOnWins, 3));
            json.WriteNumber("spread", Math.Round(l.SpreadLeftOnWins, 3));
            json.WriteEndObject();
            json.WriteNumber("meanScore", Math.Round(l.MeanScore, 2));
            json.WriteNumber("meanStars", Math.Round(l.MeanStars, 3));
            json.WriteNumber("meanMoves", Math.Round(l.MeanMoves, 3));
            json.WriteNumber("gamesPerSecond", Math.Round(l.GamesPerSecond, 1));
            json.WriteStartArray("failures");
            foreach (var failure in l.Failures)
            {
                json.WriteStartObject();
                json.WriteString("kind", failure.Kind);
                if (!failure.IsLevelFault) json.WriteNumber("seed", failure.Seed);
                json.WriteString("message", failure.Message);
                if (!failure.IsLevelFault) json.WriteString("replay", Replay(run, l, failure.Seed));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given, so 12.5 keeps its
    /// point on a machine that uses decimal commas.
    /// </summary>
    private static string F(FormattableString text) => text.ToString(s_invariant);
}

/// <summary>The run as a whole: what was asked, how long it took, and how the levels were named on the command line.</summary>
internal sealed record RunSummary(string SourceArguments, string Policy, int Seed, int Jobs, int FrameRate, int Games, double WallSeconds)
{
    /// <summary>
    /// Gives 0 when no time was measured, avoiding a division by zero; 200 games in 4 seconds give
    /// 50.
    /// </summary>
    public double GamesPerSecond => WallSeconds > 0 ? Games / WallSeconds : 0;
}
