/*
 * Starts a child dotnet process on the assembly that holds ChildProgram, passing "stress" and a
 * scenario name. A scenario passes if the child ends within 3 minutes with exit code 0 and has
 * written "ok " to either stream.
 */
using System.Diagnostics;

namespace Kelvane.Lua.Tests.Stress;

/// <summary>Runs each scenario in a child process, so a crash fails one test instead of the whole run.</summary>
public class StressTests
{
    [Theory]
    [InlineData("pcall")]
    [InlineData("coroutines")]
    [InlineData("runaway")]
    public async Task SurvivesInAChildProcess(string scenario)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        start.ArgumentList.Add("stress");
        start.ArgumentList.Add(scenario);
        using var child = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills a redirected pipe nobody
        // drains blocks on its write and never exits.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await child.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so a hung child and its descendants are killed
            // before the test fails.
            child.Kill(entireProcessTree: true);
            Assert.Fail($"{scenario} did not finish within 3 minutes");
        }
        string report = await stdout + await stderr;
        Assert.True(child.ExitCode == 0, $"{scenario} exited with {child.ExitCode}: {report}");
        Assert.Contains("ok ", report);
    }
}
