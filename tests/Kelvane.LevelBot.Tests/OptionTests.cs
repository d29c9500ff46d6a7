/*
 * Runs the bot command with unusable options, unusable level sources and --help, and checks the
 * exit code and the text written. The constructor writes one winnable level, number 1, so that a
 * rejected option is the only thing wrong with its command line. Messages about bad input belong
 * on the error writer, while help goes to the normal output.
 */
using Kelvane.LevelBot.Tests.Support;
using Kelvane.TestSupport;

namespace Kelvane.LevelBot.Tests;

/// <summary>The command line: options that cannot be used end with exit code 2 and say why; --help lists the options.</summary>
public sealed class OptionTests : IDisposable
{
    private readonly TempDirectory _levels = new();

    public OptionTests() => LevelFixtures.Write(_levels.Path, LevelFixtures.AlwaysWon(1));

    public void Dispose() => _levels.Dispose();

    /// <summary>
    /// LEVELS stands for the temporary folder, whose path static data cannot know. The row for
    /// level 9 depends on level 1 being the only one in that folder.
    /// </summary>
    public static TheoryData<string, string> BadOptions => new()
    {
        { "--games 0", "--games must be at least 1" },
        { "--jobs 0", "--jobs must be at least 1" },
        { "--frame-rate 5", "--frame-rate must be between 10 and 240" },
        { "--policy best", "best" },
        { "--games many", "many" },
        { "--levels 5-2", "the range \"5-2\" ends before it starts" },
        { "--levels one", "\"one\" is not a level number or a range" },
        { "--levels 9", "--levels matches none of the 1 level(s) found (1)" },
        { "--content LEVELS", "--content and --level cannot be combined" },
        { "--bogus", "--bogus" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Options_that_cannot_be_used_exit_with_2_and_say_why(string options, string message)
    {
        // Each row follows a valid --level, which is also what makes the --content row a forbidden
        // combination. The ordinal replace is case-sensitive and leaves --levels alone.
        var run = BotOutput.Run(["--level", _levels.Path, .. options.Replace("LEVELS", _levels.Path, StringComparison.Ordinal).Split(' ')]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// The "." case points at the temporary folder itself: it exists and holds Level_1.json, but a
    /// loose level file there does not count as content.
    /// </summary>
    [Theory]
    [InlineData("--level", "missing.json", "no such file or folder")]
    [InlineData("--content", "missing", "folder not found")]
    [InlineData("--content", ".", "no levels found")]
    public void A_level_source_that_does_not_exist_or_holds_no_levels_exits_with_2(string option, string path, string message)
    {
        var run = BotOutput.Run(option, Path.Combine(_levels.Path, path));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var run = BotOutput.Run("--help");

        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--content", "--level", "--levels", "--games", "--seed", "--policy", "--jobs", "--frame-rate", "--json" })
            Assert.Contains(option, run.Output, StringComparison.Ordinal);
    }
}
