using System.Diagnostics;
using System.Globalization;
using Kelvane.TestSupport;
using SQLiteExtension;

namespace Kelvane.Host.Tests.Storage;

/// <summary>
/// A child process writes values in a loop (Kelvane.StoreWriter) and is killed at random moments; every value it
/// reported written before the kill must be in the database afterwards.
/// </summary>
public sealed class SQLiteKillTests
{
    private const int Kills = 20;

    // The child's table and keys (Kelvane.StoreWriter/Program.cs).
    private const string Table = "killed";
    private const string LastKey = "last";

    private static readonly string s_writer = Path.Combine(AppContext.BaseDirectory, "Kelvane.StoreWriter.dll");

    [Fact]
    public void Every_value_reported_written_survives_a_kill_at_a_random_moment()
    {
        using var data = new TempDirectory();
        var random = new Random(23);
        var reported = new List<long>();
        for (var kill = 0; kill < Kills; kill++)
        {
            reported.AddRange(RunAndKill(data.Path, TimeSpan.FromMilliseconds(random.Next(1, 150))));
        }

        Assert.True(reported.Count > Kills, $"the child reported only {reported.Count} values");
        using var store = new SQLite(data.Path);
        store.Open();
        var missing = reported.Where(n => store.GetValue(Table, "v" + n.ToString(CultureInfo.InvariantCulture), -1L) != n).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} reported values were lost, first {missing.FirstOrDefault()}");
        Assert.InRange(store.GetValue(Table, LastKey, -1L), reported[^1], reported[^1] + 1);
    }

    /// <summary>Starts the writer, kills it <paramref name="after"/> its first report; the values it reported.</summary>
    private static List<long> RunAndKill(string dataDirectory, TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        start.ArgumentList.Add(s_writer);
        start.ArgumentList.Add(dataDirectory);
        using var process = Process.Start(start)!;
        Assert.Equal("ready", process.StandardOutput.ReadLine());
        var output = process.StandardOutput.ReadToEndAsync();
        Thread.Sleep(after);
        process.Kill();
        process.WaitForExit();
        // Whole lines in the pipe were printed before the kill, so their values had been written; a line cut off by
        // the kill (no newline yet) does not count.
        var lines = output.Result.Split('\n');
        return [.. lines[..^1].Select(line => long.Parse(line, CultureInfo.InvariantCulture))];
    }
}
