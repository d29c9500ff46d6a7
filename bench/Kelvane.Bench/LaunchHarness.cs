namespace Kelvane.Bench;

/// <summary>
/// An offline second launch of the published program, from process start to Lua's <c>Main</c> returning, against
/// the same program only starting and printing its help (the runtime and the program loaded, no launch), rounds
/// of the two interleaved.
/// </summary>
public sealed class LaunchHarness : IHarness
{
    /// <summary>Enough rounds that the medians hold still on a machine others share.</summary>
    private const int Rounds = 21;
    private const double GoalMilliseconds = 250;
    private const double GoalRatio = 2.5;

    public string Name => "launch";

    public string Description =>
        $"offline second launch of the published program to Main returning vs its --help (goal <= {GoalMilliseconds} ms, <= {GoalRatio}x)";

    public void Run(TextWriter output)
    {
        var program = LaunchProgram.Locate(output);
        using var fixture = new PackageFixture();
        string[] arguments = ["--headless", "--offline", "--exit-after", "30", "--data", fixture.Root];
        output.WriteLine("machine load before: " + Loads());
        var first = program.TimeToMain(arguments);
        output.WriteLine($"first launch (unpacks the packages, untimed warm-up): {first.TotalMilliseconds:F0} ms");

        var ours = new List<TimeSpan>();
        var peer = new List<TimeSpan>();
        for (var round = 0; round < Rounds; round++)
        {
            ours.Add(program.TimeToMain(arguments));
            peer.Add(program.TimeToExit("--help"));
        }
        ours.Sort();
        peer.Sort();
        var launch = ours[Rounds / 2];
        var help = peer[Rounds / 2];
        var ratio = launch / help;
        output.WriteLine($"second launch to Main returning: best {ours[0].TotalMilliseconds,6:F0} ms, median {launch.TotalMilliseconds,6:F0} ms " +
                         $"(goal <= {GoalMilliseconds} ms: {(launch.TotalMilliseconds <= GoalMilliseconds ? "met" : "NOT met")})");
        output.WriteLine($"kelvane --help to exit:          best {peer[0].TotalMilliseconds,6:F0} ms, median {help.TotalMilliseconds,6:F0} ms");
        output.WriteLine($"ratio (launch / --help, medians): {ratio:F2}x (goal <= {GoalRatio}x: {(ratio <= GoalRatio ? "met" : "NOT met")})");
        OnlineLaunch(program, output);
        output.WriteLine("machine load after: " + Loads());
    }

    /// <summary>
    /// The launch a user gets by default, with the embedded content server: the update check asks the server for
    /// the home app's lists and finds nothing new. For information: no goal is set for it.
    /// </summary>
    private static void OnlineLaunch(LaunchProgram program, TextWriter output)
    {
        using var fixture = new PackageFixture();
        string[] arguments = ["--headless", "--exit-after", "30", "--data", fixture.Root];
        program.TimeToMain(arguments);
        var online = new List<TimeSpan>();
        for (var round = 0; round < Rounds; round++) online.Add(program.TimeToMain(arguments));
        online.Sort();
        output.WriteLine($"online second launch to Main returning (embedded content server, no update): " +
                         $"best {online[0].TotalMilliseconds,6:F0} ms, median {online[Rounds / 2].TotalMilliseconds,6:F0} ms");
    }

    /// <summary>The 1, 5 and 15 minute load averages: other work on the machine stretches every figure above.</summary>
    private static string Loads() =>
        MachineLoad.Averages() is { } a ? $"{a[0]} / {a[1]} / {a[2]} ({Environment.ProcessorCount} processors)" : "unknown";
}
