using System.Diagnostics;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// The program as a user starts it, a child process with its content beside it: the build beside the tests, or the
/// published program that KELVANE_PROGRAM names.
/// </summary>
public sealed class ProgramProcessTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    private readonly TempDirectory _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_first_offline_launch_unpacks_and_calls_Main_and_a_second_calls_Main_from_the_data_directory()
    {
        var first = RunUntilMain("--offline");
        var second = RunUntilMain("--offline");

        Assert.Contains(ProgramLaunch.MainCalled + ProgramLaunch.InstalledVersion, first);
        Assert.Contains("CopyFile: ", first);
        Assert.Contains(ProgramLaunch.MainCalled + ProgramLaunch.InstalledVersion, second);
        Assert.DoesNotContain("CopyFile: ", second);
    }

    [Fact]
    public void An_online_launch_updates_the_home_app_from_the_embedded_server_before_Main()
    {
        var output = RunUntilMain();

        Assert.Contains(ProgramLaunch.MainCalled + ProgramLaunch.ServedVersion, output);
    }

    /// <summary>Runs the program headless on this test's data directory until Main has run; everything it logged.</summary>
    private string RunUntilMain(params string[] options)
    {
        var start = ProgramUnderTest.StartInfo([.. options, "--headless", "--seed", "1", "--exit-after", "30", "--data", _data.Path]);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var reached = new TaskCompletionSource();
        void Take(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith(ProgramLaunch.MainCalled, StringComparison.Ordinal)) reached.TrySetResult();
        }
        process.OutputDataReceived += Take;
        process.ErrorDataReceived += Take;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var called = reached.Task.Wait(s_timeout);
        process.Kill();
        process.WaitForExit();
        lock (lines)
        {
            var output = string.Join('\n', lines);
            Assert.True(called, $"{ProgramUnderTest.Path} never called Main:\n{output}");
            return output;
        }
    }
}
