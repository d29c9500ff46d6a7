namespace Kelvane.LevelBot.Tests.Support;

/// <summary>The bot's command line run in this process, with what it wrote.</summary>
internal sealed record BotOutput(int ExitCode, string Output, string Error)
{
    public static BotOutput Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = BotCommand.Run(args, output, error, showProgress: false);
        return new BotOutput(exit, output.ToString(), error.ToString());
    }

    /// <summary>The JSON report's lines without the timing, which differs between runs.</summary>
    public IEnumerable<string> JsonWithoutTiming() =>
        Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => System.Text.RegularExpressions.Regex.Replace(line, "\"gamesPerSecond\":[0-9.E+-]+", "\"gamesPerSecond\":0"));
}
