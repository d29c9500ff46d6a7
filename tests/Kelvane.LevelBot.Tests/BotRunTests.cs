/*
 * Runs the whole bot command in process over level files written to a temporary folder, then
 * checks exit code and report. Most tests ask for --json, which prints one JSON object per line,
 * and pick levels out with Levels and Level; the test of refused files reads the plain text table
 * instead. A lost game is a normal result with exit code 0, while an unsettled board or a refused
 * file gives exit code 1.
 */
using System.Text.Json;
using Kelvane.LevelBot.Tests.Support;
using Kelvane.TestSupport;

namespace Kelvane.LevelBot.Tests;

/// <summary>The bot over small level files: what it reports, how it fails, and that a seed always plays the same games.</summary>
public sealed class BotRunTests : IDisposable
{
    private readonly TempDirectory _levels = new();

    public void Dispose() => _levels.Dispose();

    /// <summary>
    /// Clone detaches each element from the JsonDocument it was parsed from, so it does not depend
    /// on that document's lifetime.
    /// </summary>
    private static List<JsonElement> Levels(BotOutput run) =>
        [.. run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.Clone())];

    /// <summary>
    /// Single makes a level that is missing or reported twice fail the test.
    /// </summary>
    private static JsonElement Level(BotOutput run, int number) => Levels(run).Single(l => l.GetProperty("number").GetInt32() == number);

    [Fact]
    public void The_same_seed_gives_the_same_report_with_one_job_and_with_several()
    {
        LevelFixtures.Write(_levels.Path, LevelFixtures.AlwaysWon(1));
        LevelFixtures.Write(_levels.Path, LevelFixtures.Level(2, moves: 6, goalScore: 1500));
        LevelFixtures.Write(_levels.Path, LevelFixtures.NeverWon(3));

        var single = BotOutput.Run("--level", _levels.Path, "--games", "6", "--seed", "11", "--jobs", "1", "--json");
        var parallel = BotOutput.Run("--level", _levels.Path, "--games", "6", "--seed", "11", "--jobs", "4", "--json");
        var otherSeed = BotOutput.Run("--level", _levels.Path, "--games", "6", "--seed", "12", "--jobs", "4", "--json");

        Assert.Equal(0, single.ExitCode);
        Assert.Equal(3, Levels(single).Count);
        // Timing is blanked before comparing: it varies between runs, so it would break this
        // equality and let the inequality below pass without any difference in play.
        Assert.Equal(single.JsonWithoutTiming(), parallel.JsonWithoutTiming());
        Assert.NotEqual(single.JsonWithoutTiming(), otherSeed.JsonWithoutTiming());
    }

    [Theory]
    [InlineData("hint")]
    [InlineData("random")]
    [InlineData("greedy")]
    public void A_level_won_by_any_match_is_won_every_game_and_a_hopeless_one_never(string policy)
    {
        LevelFixtures.Write(_levels.Path, LevelFixtures.AlwaysWon(1));
        LevelFixtures.Write(_levels.Path, LevelFixtures.NeverWon(2));

        var run = BotOutput.Run("--level", _levels.Path, "--games", "8", "--policy", policy, "--json");

        Assert.Equal(0, run.ExitCode);
        var won = Level(run, 1);
        Assert.Equal((8, 8, 1.0), (won.GetProperty("games").GetInt32(), won.GetProperty("wins").GetInt32(), won.GetProperty("winRate").GetDouble()));
        // The fixture allows 10 moves by default and the first match wins, so 9 are left.
        Assert.Equal(9, won.GetProperty("leftOnWins").GetProperty("mean").GetDouble());
        // A goal of 1 puts all three star thresholds at 1, since 1 / 5 and 1 / 2 round down to 0
        // and are raised to 1. Any score therefore earns three stars.
        Assert.Equal(3, won.GetProperty("meanStars").GetDouble());
        var lost = Level(run, 2);
        Assert.Equal((8, 0), (lost.GetProperty("games").GetInt32(), lost.GetProperty("wins").GetInt32()));
        // The level has a single move and a goal of 10,000,000, so each game scores something,
        // ends after that move and is lost without counting as a failure.
        Assert.Equal(1, lost.GetProperty("meanMoves").GetDouble());
        Assert.True(lost.GetProperty("meanScore").GetDouble() > 0);
        Assert.Empty(lost.GetProperty("failures").EnumerateArray());
    }

    [Fact]
    public void A_board_that_never_comes_to_rest_is_reported_with_the_seed_that_plays_it_again()
    {
        // One colour: every piece that falls in completes a match, so the destroy loop never ends.
        LevelFixtures.Write(_levels.Path, LevelFixtures.Level(4, colours: 1));

        var run = BotOutput.Run("--level", _levels.Path, "--games", "2", "--seed", "40", "--json");

        Assert.Equal(1, run.ExitCode);
        var failures = Level(run, 4).GetProperty("failures").EnumerateArray().ToList();
        // Game seeds count up from --seed: the first game plays 40 and the second 41.
        Assert.Equal([40, 41], failures.Select(f => f.GetProperty("seed").GetInt32()));
        Assert.All(failures, f => Assert.Equal("unsettled", f.GetProperty("kind").GetString()));
        Assert.Contains("within 60 s of game time", failures[1].GetProperty("message").GetString(), StringComparison.Ordinal);
        var replay = failures[1].GetProperty("replay").GetString()!;
        // The replay narrows the run to one level, one game and the failing game's own seed. It
        // names the hint policy although the run passed none, so hint is the default.
        Assert.EndsWith("--levels 4 --games 1 --seed 41 --policy hint", replay, StringComparison.Ordinal);

        var again = BotOutput.Run([.. SplitArguments(replay), "--json"]);
        var repeated = Assert.Single(Level(again, 4).GetProperty("failures").EnumerateArray());
        // The same message from a run of seed 41 alone shows that a game's course does not depend
        // on the games played before it.
        Assert.Equal(failures[1].GetProperty("message").GetString(), repeated.GetProperty("message").GetString());
    }

    [Fact]
    public void A_level_file_the_loader_refuses_is_reported_with_its_message_and_the_others_still_play()
    {
        LevelFixtures.Write(_levels.Path, LevelFixtures.AlwaysWon(1));
        var broken = LevelFixtures.Level(2);
        // Two kinds of refusal are covered: this file is well-formed JSON with an impossible board
        // width, while Level_3.json below is JSON that breaks off.
        broken.fields[0].maxCols = 0;
        LevelFixtures.Write(_levels.Path, broken);
        File.WriteAllText(Path.Combine(_levels.Path, "Level_3.json"), "{\"levelData\": {\"limit\": \"many\"");

        var run = BotOutput.Run("--level", _levels.Path, "--games", "3");

        Assert.Equal(1, run.ExitCode);
        Assert.Matches(@"Level_1\.json\s+3\s+100\.0", run.Output);
        Assert.Contains("Level_2.json: invalid level: Level_2.json: ", run.Output, StringComparison.Ordinal);
        Assert.Contains("maxCols", run.Output, StringComparison.Ordinal);
        Assert.Contains("Level_3.json: invalid level: Level_3.json: ", run.Output, StringComparison.Ordinal);
        // Only level 1 is played, giving 3 games, yet the refused files still count among the 3
        // levels.
        Assert.Contains("3 games of 3 level(s)", run.Output, StringComparison.Ordinal);
    }

    /// <summary>Splits the replay arguments the report prints (paths there hold no spaces).</summary>
    private static string[] SplitArguments(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
