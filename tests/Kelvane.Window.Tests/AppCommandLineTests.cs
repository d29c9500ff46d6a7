/*
 * Starts the program once or more per test and judges it by its exit code, its printed text and
 * the files it writes. Run calls Start, which supplies a data folder and can hide the display, and
 * then Finish, which collects the output and the code. The test of two instances calls Start
 * itself because it needs a process that is still running. The codes expected are 0 for a
 * completed run, 1 for a launch that cannot go on, and 2 for bad options, unusable places or no
 * display.
 */
using System.Diagnostics;
using Kelvane.Engine.Assets;

namespace Kelvane.Window.Tests;

/// <summary>
/// The program itself, run as a child process: headless runs, the missing-display exit and screenshots. The build
/// beside the tests runs unless KELVANE_PROGRAM names another (a published folder's kelvane).
/// </summary>
public sealed class AppCommandLineTests : IClassFixture<DisplayConnection>
{
    [Fact]
    public void Without_a_display_the_program_exits_with_2_and_says_what_to_do()
    {
        var (code, output) = Run(withoutDisplay: true, "--frames", "2");

        Assert.Equal(2, code);
        // The text in the brackets is left open because it depends on why the window failed.
        // StartsWith also requires that nothing is printed before this line.
        Assert.StartsWith("kelvane: no window can be opened (", output);
        Assert.Contains("Run with --headless to go without a window, or under a virtual display: xvfb-run -a kelvane " +
                        "[options]", output);
    }

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_writes_a_screenshot()
    {
        // The process id keeps test processes running at the same time from sharing a file.
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-app-{Environment.ProcessId}.png");
        var log = Path.ChangeExtension(shot, ".log");

        var (code, output) = Run(withoutDisplay: true, "--headless", "--frames", "3", "--screenshot", shot, "--log", log);

        // Passing the output as the message shows what the program said when the code is wrong,
        // which Assert.Equal on the code would not.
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
        // The picture keeps the 720 x 1280 size although the window was 300 x 400.
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        File.Delete(shot);
    }

    [Fact]
    public void The_program_launches_to_the_home_apps_main_page()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display; run under xvfb-run");
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-main-page-{Environment.ProcessId}.png");

        // The fixed seed and offline mode keep the page repeatable enough to compare with a stored
        // picture, and ten seconds give the launch time to reach it.
        var (code, output) = Run(withoutDisplay: false, "--offline", "--seed", "1", "--exit-after", "10",
            "--window", "360x640", "--screenshot", shot);

        Assert.True(code == 0, output);
        Assert.Contains("mainapp: Main started", output);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", "main-page.png");
        var reference = Texture2D.Decode(File.ReadAllBytes(referencePath), "reference", referencePath);
        // A pixel may be off by 8 per channel before it counts as differing. At 720 x 1280 the 2%
        // limit allows 18,432 differing pixels.
        var differing = PngComparison.DifferingShare(picture, reference, channelTolerance: 8);
        // Saved under a fixed name so that the failure message can point to it.
        if (differing > 0.02) File.Copy(shot, Path.Combine(Path.GetTempPath(), "main-page.png"), overwrite: true);
        Assert.True(differing <= 0.02, $"{differing:P1} of the pixels differ from References/main-page.png " +
                                       $"(this run's picture: {Path.GetTempPath()}main-page.png)");
        File.Delete(shot);
    }

    [Theory]
    [InlineData("--window", "12", "--window must look like 450x800 (both sides from 64 to 8192).")]
    [InlineData("--frames", "0", "--frames must be at least 1.")]
    [InlineData("--exit-after", "-1", "--exit-after must be more than 0.")]
    [InlineData("--server", "ftp://example", "--server must be an absolute http(s) address.")]
    public void Bad_options_are_refused_saying_what_a_good_value_is(string option, string value, string error)
    {
        var (code, output) = Run(withoutDisplay: true, "--headless", option, value);

        Assert.Equal(2, code);
        Assert.Contains(error, output);
        // No frame count in the output shows that the program ended before running the scene.
        Assert.DoesNotContain("Stopped after", output);
    }

    /// <summary>
    /// The second column is either a phrase that the test turns into a path in its scratch folder
    /// or a literal path. The /proc and /sys rows rely on Linux, whose kernel file systems refuse
    /// new files and folders.
    /// </summary>
    public static TheoryData<string, string, string> BadLocations => new()
    {
        { "--data", "a file", "is a file, not a folder." },
        { "--data", "under a file", "cannot be created: " },
        { "--data", "/proc/kelvane-data", "cannot be created: " },
        { "--data", "/sys", "is not writable: " },
        { "--log", "a folder", "is a folder, not a file." },
        { "--log", "under a file", "cannot be written: " },
        { "--log", "/sys/kelvane.log", "cannot be written: " },
        { "--record", "a folder", "is a folder, not a file." },
        { "--replay", "a folder", "cannot be read: " },
    };

    [Theory]
    [MemberData(nameof(BadLocations))]
    public void A_data_folder_or_log_file_that_cannot_be_used_is_named_in_one_line_and_ends_with_2(string option,
        string place, string problem)
    {
        using var scratch = new Kelvane.TestSupport.TempDirectory();
        var file = scratch.WriteFile("plain-file", "x"u8.ToArray());
        // "under a file" leads through a plain file, so no folder can be created on the way to it.
        var path = place switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "inside", "kelvane.log"),
            "a folder" => scratch.Path,
            _ => place,
        };

        var (code, output) = Run(withoutDisplay: true, "--headless", "--frames", "1", option, path);

        Assert.Equal(2, code);
        // One line only: a stack trace or a second message would fail here.
        var line = Assert.Single(output.Trim().Split('\n'));
        Assert.StartsWith($"kelvane: {option} {path} {problem}", line);
    }

    [Fact]
    public void On_a_fixed_step_the_time_limit_counts_frames_of_engine_time()
    {
        var (code, output) = Run(withoutDisplay: true, "--headless", "--offline", "--fixed-step", "--exit-after", "1.5");

        Assert.True(code == 0, output);
        // 1.5 s at 60 fixed steps a second is 90 frames, however fast the machine runs them.
        Assert.Contains("Stopped after 90 frames.", output);
    }

    [Fact]
    public void Recording_and_replaying_at_once_is_refused()
    {
        // Neither file is created here, so the clash of the two options is what has to be
        // reported.
        var (code, output) = Run(withoutDisplay: true, "--headless", "--record", "a.jsonl", "--replay", "b.jsonl");

        Assert.Equal(2, code);
        Assert.Contains("--record and --replay cannot be used together.", output);
    }

    [Fact]
    public void A_second_instance_on_the_same_data_directory_says_it_is_in_use_and_ends_with_2()
    {
        using var data = new Kelvane.TestSupport.TempDirectory();
        // The 60 s limit keeps this instance alive well past the second one's single frame, and
        // ends it should the test process die before the kill below.
        using var first = Start(withoutDisplay: true, ["--headless", "--offline", "--exit-after", "60", "--data", data.Path],
            out var unused);
        // Start makes a folder even when --data is given; this one is not used, so it goes at
        // once.
        unused.Dispose();
        try
        {
            // The first instance holds the lock from before its first log line (the log goes to the error stream).
            Assert.NotNull(first.StandardError.ReadLine());

            var (code, output) = Run(withoutDisplay: true, "--headless", "--frames", "1", "--data", data.Path);

            Assert.Equal(2, code);
            Assert.Equal($"kelvane: the data directory {data.Path} is in use by another running Kelvane; close that " +
                         "one, or give --data another folder.", output.Trim());
        }
        finally
        {
            first.Kill();
            // Kill only asks for the end. The wait makes sure the process is gone, and its hold on
            // the folder with it, before the next run.
            first.WaitForExit();
        }
        // A killed owner must not leave the folder locked: the same directory has to work again.
        var (again, log) = Run(withoutDisplay: true, "--headless", "--offline", "--frames", "1", "--data", data.Path);
        Assert.True(again == 0, log);
    }

    [Fact]
    public void A_headless_launch_without_an_install_package_says_why_and_ends_with_1()
    {
        using var empty = new Kelvane.TestSupport.TempDirectory();

        // The folder exists but is empty, so the launch fails for want of a package and not for a
        // bad path.
        var (code, output) = Run(withoutDisplay: true, "--headless", "--offline", "--exit-after", "30", "--install",
            empty.Path);

        Assert.Equal(1, code);
        Assert.Contains($"Kelvane>> the launch cannot go on: There is no install package at {empty.Path}", output);
        Assert.Contains("Reinstall Kelvane or build it again (dotnet build)", output);
    }

    [Fact]
    public void A_window_launch_without_an_install_package_shows_the_failure_page()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display; run under xvfb-run");
        using var empty = new Kelvane.TestSupport.TempDirectory();
        var shot = Path.Combine(empty.Path, "failure.png");

        // Here the install folder does not exist at all. The program keeps running for its 3 s, so
        // the screenshot can catch the failure page, and still ends with 1.
        var (code, output) = Run(withoutDisplay: false, "--offline", "--exit-after", "3", "--window", "360x640",
            "--install", Path.Combine(empty.Path, "missing"), "--screenshot", shot);

        Assert.True(code == 1, output);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        var panel = new Kelvane.Engine.Color(0.07f, 0.08f, 0.12f).ToColor32();
        var pixels = picture.GetPixels32();
        // Counts the pixels within 3 of the panel colour, roughly (18, 20, 31), on all three
        // channels. The cast to double keeps the division from truncating to 0.
        var panelShare = pixels.Count(p => Math.Abs(p.R - panel.R) <= 3 && Math.Abs(p.G - panel.G) <= 3 &&
                                           Math.Abs(p.B - panel.B) <= 3) / (double)pixels.Length;
        Assert.True(panelShare > 0.6, $"the failure page covers {panelShare:P0} of the window");
    }

    [Fact]
    public void A_headless_run_with_a_screenshot_runs_at_the_frame_rate_and_draws_only_the_captured_frame()
    {
        using var scratch = new Kelvane.TestSupport.TempDirectory();
        var shot = Path.Combine(scratch.Path, "last.png");

        var (code, output) = Run(withoutDisplay: true, "--headless", "--offline", "--exit-after", "3", "--screenshot", shot);

        Assert.True(code == 0, output);
        // The count comes from the program's closing line; without that line the group is empty
        // and int.Parse throws. At six frames a second a 3 s run would stop near 18, far below the
        // limit.
        var frames = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"Stopped after (\d+) frames\.").Groups[1].Value,
            System.Globalization.CultureInfo.InvariantCulture);
        // Drawing every frame on the CPU managed about six a second; 60 are due.
        Assert.True(frames > 60, $"{frames} frames in 3 s");
        var picture = Texture2D.Decode(File.ReadAllBytes(shot), "shot", shot);
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
    }

    /// <summary>Runs the program with a fresh data directory of its own (removed afterwards) unless one is given.</summary>
    private static (int Code, string Output) Run(bool withoutDisplay, params string[] args)
    {
        using var process = Start(withoutDisplay, args, out var data);
        // The folder is removed only after Finish has returned, when the program no longer uses
        // it.
        using (data) return Finish(process);
    }

    /// <summary>
    /// The caller owns both the process and the folder and must dispose of them. The folder is
    /// created in every case but passed on only when the arguments name no --data.
    /// </summary>
    private static Process Start(bool withoutDisplay, string[] args, out Kelvane.TestSupport.TempDirectory data)
    {
        data = new Kelvane.TestSupport.TempDirectory();
        var start = Kelvane.TestSupport.ProgramUnderTest.StartInfo(args);
        if (!args.Contains("--data"))
        {
            start.ArgumentList.Add("--data");
            start.ArgumentList.Add(data.Path);
        }
        if (withoutDisplay)
        {
            // Both variables go, so neither X11 nor Wayland is offered; only the child's
            // environment changes.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(start)!;
    }

    private static (int Code, string Output) Finish(Process process)
    {
        // Both reads start before the wait. A child that fills an unread pipe would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("the program did not stop within 60 s");
        }
        // Result waits for each stream's end, so no late text is lost. Standard output comes first
        // as a whole, then the error stream, so the joined text does not show how the two
        // interleaved.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
