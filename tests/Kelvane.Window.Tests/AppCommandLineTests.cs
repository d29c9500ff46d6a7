using System.Diagnostics;
using Kelvane.Engine.Assets;

namespace Kelvane.Window.Tests;

/// <summary>The program itself, run as a child process: headless runs, the missing-display exit and screenshots.</summary>
public sealed class AppCommandLineTests
{
    private static readonly string s_program = Path.Combine(AppContext.BaseDirectory, "kelvane.dll");

    [Fact]
    public void Without_a_display_the_program_exits_with_2_and_says_what_to_do()
    {
        var (code, output) = Run(withoutDisplay: true, "--frames", "2");

        Assert.Equal(2, code);
        Assert.Contains("no window can be opened", output);
        Assert.Contains("--headless", output);
        Assert.Contains("xvfb-run", output);
    }

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_writes_a_screenshot()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-app-{Environment.ProcessId}.png");
        var log = Path.ChangeExtension(shot, ".log");

        var (code, output) = Run(withoutDisplay: true, "--headless", "--frames", "3", "--screenshot", shot, "--log", log);

        Assert.True(code == 0, output);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        Assert.Contains("Stopped after 3 frames.", File.ReadAllText(log));
        File.Delete(shot);
        File.Delete(log);
    }

    [Fact]
    public void A_window_run_shows_the_scene_and_writes_its_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display; run under xvfb-run");
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-window-{Environment.ProcessId}.png");

        var (code, output) = Run(withoutDisplay: false, "--frames", "3", "--window", "300x400", "--screenshot", shot);

        Assert.True(code == 0, output);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        File.Delete(shot);
    }

    [Fact]
    public void The_program_launches_to_the_home_apps_main_page()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display; run under xvfb-run");
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-main-page-{Environment.ProcessId}.png");

        var (code, output) = Run(withoutDisplay: false, "--offline", "--seed", "1", "--exit-after", "10",
            "--window", "360x640", "--screenshot", shot);

        Assert.True(code == 0, output);
        Assert.Contains("mainapp: Main started", output);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", "main-page.png");
        var reference = Texture2D.Decode(File.ReadAllBytes(referencePath), "reference", referencePath);
        var differing = PngComparison.DifferingShare(picture, reference, channelTolerance: 8);
        if (differing > 0.02) File.Copy(shot, Path.Combine(Path.GetTempPath(), "main-page.png"), overwrite: true);
        Assert.True(differing <= 0.02, $"{differing:P1} of the pixels differ from References/main-page.png " +
                                       $"(this run's picture: {Path.GetTempPath()}main-page.png)");
        File.Delete(shot);
    }

    [Theory]
    [InlineData("--window", "12")]
    [InlineData("--frames", "0")]
    [InlineData("--exit-after", "-1")]
    public void Bad_options_are_refused(string option, string value)
    {
        var (code, output) = Run(withoutDisplay: true, "--headless", option, value);

        Assert.NotEqual(0, code);
        Assert.Contains(option, output);
    }

    /// <summary>Runs the program with a fresh data directory of its own (removed afterwards).</summary>
    private static (int Code, string Output) Run(bool withoutDisplay, params string[] args)
    {
        using var data = new Kelvane.TestSupport.TempDirectory();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(s_program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data.Path);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("the program did not stop within 60 s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
