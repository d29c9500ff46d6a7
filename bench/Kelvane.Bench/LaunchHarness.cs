namespace Kelvane.Bench;

/// <summary>
/// An offline second launch of the real program, from process start to Lua's <c>Main</c> returning, against the
/// same program only starting and printing its help (the runtime and the program loaded, no launch).
/// </summary>
public sealed class LaunchHarness : IHarness
{
    private const int Rounds = 7;

    public string Name => "launch";

    public string Description => "offline second launch, process start to Main returning (goal <= 1 s) vs the program's --help";

    public void Run(TextWriter output)
    {
        var program = LaunchProgram.Locate(output);
        using var fixture = new PackageFixture();
        string[] arguments = ["--headless", "--offline", "--exit-after", "30", "--data", fixture.Root];
        var first = program.TimeToMain(arguments);
        output.WriteLine($"first launch (unpacks the packages, untimed warm-up): {first.TotalMilliseconds:F0} ms");

        var ours = Enumerable.Range(0, Rounds).Select(_ => program.TimeToMain(arguments)).Order().ToList();
        var peer = Enumerable.Range(0, Rounds).Select(_ => program.TimeToExit("--help")).Order().ToList();

        output.WriteLine($"second launch to Main returning: best {ours[0].TotalMilliseconds,6:F0} ms, median {ours[Rounds / 2].TotalMilliseconds,6:F0} ms (goal <= 1000 ms)");
        output.WriteLine($"kelvane --help to exit:          best {peer[0].TotalMilliseconds,6:F0} ms, median {peer[Rounds / 2].TotalMilliseconds,6:F0} ms");
        output.WriteLine($"ratio (launch / --help, medians): {ours[Rounds / 2] / peer[Rounds / 2]:F2}x; " +
                         $"goal {(ours[Rounds / 2] <= TimeSpan.FromSeconds(1) ? "met" : "NOT met")}");
    }
}
