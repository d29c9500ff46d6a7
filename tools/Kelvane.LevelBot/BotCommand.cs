/*
 * Run declares the options and lets the parser reject bad values before anything is played; the
 * action on the root command then checks the rules that the parser does not and packs the values
 * into a BotOptions. Play takes it from there: FindLevels loads the levels, BotRun plays the
 * chosen ones, and each outcome becomes a LevelReport for ReportWriter. The action returns
 * nothing, so its exit code travels back through the captured local exit. Problems found after
 * parsing go through Fail, which pairs the message with BadOptions.
 */
using System.CommandLine;
using System.Diagnostics;
using Kelvane.LevelBot.Levels;
using Kelvane.LevelBot.Options;
using Kelvane.LevelBot.Play;
using Kelvane.LevelBot.Policies;
using Kelvane.LevelBot.Reports;

namespace Kelvane.LevelBot;

/// <summary>
/// The bot's command line: parses the options, finds the levels, plays them and writes the report. Exit codes: 0
/// when every level ran without failure, 1 when a failure was found, 2 for options that cannot be used.
/// </summary>
internal static class BotCommand
{
    public const int Success = 0;
    public const int FailuresFound = 1;
    public const int BadOptions = 2;

    /// <summary>
    /// Enum.Parse in Run turns the accepted text into a PolicyKind, so each name here must match a
    /// member of that enum, ignoring case.
    /// </summary>
    private static readonly string[] s_policies = ["hint", "random", "greedy"];

    public static int Run(string[] args, TextWriter output, TextWriter error, bool showProgress)
    {
        var content = new Option<string?>("--content")
        {
            Description = "Play the shipped levels (the default): a content source folder, a content builder output or a folder holding "
                + "mainapp/mainapp_honey_level_N.abpack; without a folder, the repository's content/",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var level = new Option<string?>("--level") { Description = "Play a level JSON file (the level archive's format) or every .json file of a folder" };
        var levels = new Option<string?>("--levels") { Description = "Level numbers to play: 7, 1-30, 1-5,9" };
        var games = new Option<int>("--games") { Description = "Games per level", DefaultValueFactory = _ => 20 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first game; game g of every level plays with seed + g", DefaultValueFactory = _ => 1 };
        var policy = new Option<string>("--policy")
        {
            Description = "hint: the game's hinted move; random: a random accepted swap; greedy: every accepted swap tried on a copy of the board, the best by goal progress then score",
            DefaultValueFactory = _ => "hint",
        };
        policy.AcceptOnlyFromAmong(s_policies);
        var jobs = new Option<int>("--jobs") { Description = "Games played at once, one engine per thread (default: the cores)", DefaultValueFactory = _ => Environment.ProcessorCount };
        var frameRate = new Option<int>("--frame-rate")
        {
            Description = $"Frames per second of game time (the game's 0.02 s fixed step is kept); fewer play faster and coarser",
            DefaultValueFactory = _ => BotGame.DefaultFrameRate,
        };
        var json = new Option<bool>("--json") { Description = "Write one JSON object per level instead of the table" };
        Require(games, 1, int.MaxValue, "--games must be at least 1");
        Require(jobs, 1, int.MaxValue, "--jobs must be at least 1");
        Require(frameRate, 10, 240, "--frame-rate must be between 10 and 240");

        var root = new RootCommand("Kelvane level bot: plays match-3 levels headless on the real game and rates them")
        {
            content, level, levels, games, seed, policy, jobs, frameRate, json,
        };
        // Keeps Success when the action does not run, as with --help.
        var exit = Success;
        root.SetAction(parse =>
        {
            // GetResult tells a bare --content, whose value is null, from no --content at all, so
            // the bare form clashes with --level too.
            if (parse.GetResult(content) is not null && parse.GetValue(level) is not null)
            {
                exit = Fail(error, "--content and --level cannot be combined: choose the shipped levels or level files");
                return;
            }
            LevelRange? range = null;
            // Without --levels the pattern fails before Parse is called and range stays null,
            // which Play takes as no filter.
            if (parse.GetValue(levels) is { } text && (range = LevelRange.Parse(text, out var rangeError)) is null)
            {
                exit = Fail(error, "--levels: " + rangeError);
                return;
            }
            var options = new BotOptions(parse.GetValue(content), parse.GetValue(level), range, parse.GetValue(games), parse.GetValue(seed),
                Enum.Parse<PolicyKind>(parse.GetValue(policy)!, ignoreCase: true), parse.GetValue(jobs), parse.GetValue(frameRate), parse.GetValue(json));
            exit = Play(options, output, error, showProgress);
        });
        var parsed = root.Parse(args);
        // The range errors added by Require arrive here together with the parser's own, so all of
        // them are printed before the run is given up.
        if (parsed.Errors.Count > 0)
        {
            foreach (var problem in parsed.Errors) error.WriteLine("levelbot: " + problem.Message);
            error.WriteLine("levelbot --help lists the options.");
            return BadOptions;
        }
        var invoked = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        // A nonzero code from the library wins over the one the action left in exit.
        return invoked != 0 ? invoked : exit;
    }

    /// <summary>A number outside [<paramref name="min"/>, <paramref name="max"/>] is an error; one that is no number is reported by the parser.</summary>
    private static void Require(Option<int> option, int min, int max, string message) =>
        option.Validators.Add(result =>
        {
            // A default value has no token and so is not checked. For --frame-rate, 9 and 241 are
            // refused while 10 and 240 pass.
            if (result.Tokens is [var token] && int.TryParse(token.Value, System.Globalization.CultureInfo.InvariantCulture, out var value) && (value < min || value > max))
                result.AddError(message);
        });

    private static int Play(BotOptions options, TextWriter output, TextWriter error, bool showProgress)
    {
        // A null list comes with a message in problem, which is why the ! holds.
        if (FindLevels(options, out var sourceArguments, out var problem) is not { } found) return Fail(error, problem!);
        // The range is matched against the level's own Number, not its place in the list: with
        // levels 1 to 10 found, --levels 8-12 plays 8, 9 and 10.
        var chosen = options.Levels is null ? found : found.FindAll(l => options.Levels.Contains(l.Number));
        if (chosen.Count == 0) return Fail(error, $"--levels matches none of the {found.Count} level(s) found ({Describe(found)})");

        var plan = new BotPlan(chosen, options.Games, options.Seed, options.Policy, options.Jobs, options.FrameRate);
        var run = new BotRun(plan);
        // The bar draws on the error writer, so the table or JSON on output is not mixed with it.
        var bar = showProgress ? new ProgressBar(error) : null;
        var watch = Stopwatch.StartNew();
        var outcomes = run.Run(bar is null ? null : r => bar.Show(r.GamesDone, r.TotalGames));
        bar?.End();
        var summary = new RunSummary(sourceArguments, options.Policy.ToString().ToLowerInvariant(), options.Seed, run.Threads, options.FrameRate, run.TotalGames, watch.Elapsed.TotalSeconds);
        var reports = outcomes.Select(LevelReport.From).ToList();
        if (options.Json) ReportWriter.WriteJson(output, reports, summary);
        else ReportWriter.WriteTable(output, reports, summary);
        // Decided after the report is written, so a run with failures still gives its full report;
        // one failure in one level is enough.
        return reports.Exists(r => r.Failures.Count > 0) ? FailuresFound : Success;
    }

    /// <summary>
    /// Takes --level first, then the folder named by --content, then the default search.
    /// sourceArguments hands back the matching command-line text for the run summary.
    /// </summary>
    private static List<BotLevel>? FindLevels(BotOptions options, out string sourceArguments, out string? problem)
    {
        problem = null;
        try
        {
            if (options.LevelPath is { } path)
            {
                sourceArguments = "--level " + Quote(path);
                return LevelCatalog.FromPath(path);
            }
            var folder = options.ContentFolder ?? LevelCatalog.FindDefaultContent();
            // A folder found by the search is recorded as a bare --content, without the path it
            // resolved to.
            sourceArguments = options.ContentFolder is null ? "--content" : "--content " + Quote(options.ContentFolder);
            if (folder is null)
            {
                problem = "no content folder found here or above; name one with --content DIR, or play files with --level PATH";
                return null;
            }
            return LevelCatalog.FromContent(folder);
        }
        catch (LevelSourceException failure)
        {
            // The out parameter needs a value on this path as well; Play does not use it when the
            // result is null.
            sourceArguments = "";
            problem = failure.Message;
            return null;
        }
    }

    /// <summary>
    /// Sorts the distinct level numbers and shows at most twelve, which keeps the error short:
    /// levels 1 to 30 end in "11, 12, ...".
    /// </summary>
    private static string Describe(List<BotLevel> levels) =>
        levels.Count == 0 ? "none" : string.Join(", ", levels.Select(l => l.Number).Distinct().Order().Take(12)) + (levels.Count > 12 ? ", ..." : "");

    /// <summary>
    /// Keeps a path with spaces as one argument in the recorded command line: my levels becomes "my
    /// levels".
    /// </summary>
    private static string Quote(string path) => path.Contains(' ', StringComparison.Ordinal) ? "\"" + path + "\"" : path;

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("levelbot: " + message);
        return BadOptions;
    }
}
