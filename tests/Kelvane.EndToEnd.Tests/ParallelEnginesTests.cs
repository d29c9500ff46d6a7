using System.Text.RegularExpressions;
using Kelvane.App;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Engines side by side, one per thread, as the level bot runs them: each launches the home app headless on its own
/// data directory and switches to a sub app and home again, and its log reads as the log of one launch alone.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed partial class ParallelEnginesTests(ShippedContent content)
{
    private const int Engines = 8;

    /// <summary>Logged once per frame the launch bar moves: how many follows how fast the disk unpacks.</summary>
    private const string ProgressStep = "Error c# OnSliderValueChange";

    /// <summary>
    /// The banner is asked for and shown on timers of game time, which runs on while the unpacking takes its real
    /// time: whether and where its lines come is a matter of time.
    /// </summary>
    private static readonly string[] s_timed = ["Info DeviceSdk>> showAd banner", "Info DeviceSdk>> banner ad "];

    [Fact]
    public void Eight_engines_on_eight_threads_launch_and_switch_apps_with_the_log_of_one_run_alone()
    {
        var alone = OnOwnThread(() => LaunchAndSwitch(null)).Single();
        using var start = new Barrier(Engines);

        var side = OnOwnThread(() => LaunchAndSwitch(start), Engines);

        Assert.Contains(alone, l => l.StartsWith("Info " + ProgramLaunch.MainCalled, StringComparison.Ordinal));
        Assert.Contains(alone, l => l == "Info mainapp: loading Paint");
        Assert.Contains(alone, l => l == "Info mainapp: MainPage started");
        Assert.All(side, log => Assert.Equal(alone, log));
    }

    /// <summary>
    /// One launch to Main, a switch to the sub app and one home; the log without times, its data directory, the
    /// launch bar's steps and the banner's lines.
    /// </summary>
    private List<string> LaunchAndSwitch(Barrier? start)
    {
        using var data = new TempDirectory();
        start?.SignalAndWait();
        using var launch = new ProgramLaunch(content, data.Path, offline: true);
        launch.RunUntilMain();
        launch.SwitchTo("Paint", resetLua: false);
        launch.SwitchTo(AppScenes.MainPage, resetLua: false);
        Assert.True(launch.RunUntilPrinted("mainapp: MainPage started"));
        return [.. launch.Logs.Entries.Select(e => Normalise(e.Type + " " + e.Text, data.Path)).Where(l => l != ProgressStep && !IsTimed(l))];
    }

    private static bool IsTimed(string line) => s_timed.Any(t => line.StartsWith(t, StringComparison.Ordinal));

    private static string Normalise(string line, string dataPath) =>
        Durations().Replace(line.Replace(dataPath, "<data>", StringComparison.Ordinal), "<time>");

    /// <summary>Runs <paramref name="run"/> on <paramref name="count"/> threads of its own at once; their results.</summary>
    private static List<T> OnOwnThread<T>(Func<T> run, int count = 1)
    {
        var results = new T[count];
        var failures = new Exception?[count];
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            try
            {
                results[i] = run();
            }
            catch (Exception ex)
            {
                failures[i] = ex;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failures.FirstOrDefault(f => f is not null) is { } failure) throw new AggregateException(failure);
        return [.. results];
    }

    [GeneratedRegex(@"\d+(\.\d+)? ?(ms|s|µs)\b")]
    private static partial Regex Durations();
}
