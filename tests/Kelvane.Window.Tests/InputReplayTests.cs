using System.Diagnostics;
using System.Text;
using Kelvane.Engine.Assets;
using Kelvane.TestSupport;

namespace Kelvane.Window.Tests;

/// <summary>
/// The program's --record and --replay, run as child processes. They run alone: the tap goes to the screen's
/// pointer, which no other test may move, onto a window no other may cover.
/// </summary>
[Collection(Name)]
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InputReplayTests : IClassFixture<DisplayConnection>
{
    private const string Name = "the pointer alone";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private const string Stopped = "Stopped after 480 frames.";

    [Fact]
    public void A_session_recorded_in_the_window_replays_headless_and_in_the_window_to_the_same_screen()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display; run under xvfb-run");
        using var scratch = new TempDirectory();
        var recording = Path.Combine(scratch.Path, "session.jsonl");
        string[] session = ["--offline", "--seed", "1"];
        var recorded = Path.Combine(scratch.Path, "recorded.png");

        using (var run = ChildRun.Start([.. session, "--fixed-step", "--exit-after", "8", "--window", "360x640",
                   "--record", recording, "--screenshot", recorded, "--data", Path.Combine(scratch.Path, "recording")]))
        {
            Assert.True(run.WaitForOutput("mainapp: MainPage started"), run.Output);
            TapSettings();
            Assert.True(run.Finish() == 0, run.Output);
            // Eight seconds of fixed steps at 60 a second; each replay ends with the file on the same frame.
            Assert.Contains(Stopped, run.Output);
        }
        Assert.Contains("\"event\":\"button-", File.ReadAllText(recording));
        var shown = Picture(recorded);
        Assert.True(PngComparison.DifferingShare(shown, Picture(Path.Combine(AppContext.BaseDirectory, "References",
            "main-page.png")), 8) > 0.05, "the tap did not change the screen; the recording:\n" + File.ReadAllText(recording));

        foreach (var place in new[] { "--headless", "--window" })
        {
            var replayed = Path.Combine(scratch.Path, $"replayed{place}.png");
            string[] where = place == "--headless" ? ["--headless"] : ["--window", "360x640"];
            using var run = ChildRun.Start([.. session, .. where, "--replay", recording, "--screenshot", replayed, "--data",
                Path.Combine(scratch.Path, "replay" + place)]);
            Assert.True(run.Finish() == 0, run.Output);
            Assert.Contains(Stopped, run.Output);
            var differing = PngComparison.DifferingShare(Picture(replayed), shown, channelTolerance: 8);
            Assert.True(differing <= 0.02, $"{place}: {differing:P1} of the pixels differ from the recorded screen");
        }
    }

    [Fact]
    public void A_malformed_replay_file_stops_before_the_window_opens_naming_the_line_and_ends_with_2()
    {
        using var scratch = new TempDirectory();
        var file = scratch.WriteFile("bad.jsonl", "{\"frame\":1,\"event\":\"move\",\"x\":1,\"y\":2}\n{\"frame\":2,\"event\":\"tap\"}\n"u8.ToArray());

        // No display: a run that got as far as the window would say that no window can be opened.
        using var run = ChildRun.Start(["--replay", file, "--data", Path.Combine(scratch.Path, "data")], withoutDisplay: true);

        Assert.Equal(2, run.Finish());
        Assert.Equal($"kelvane: --replay {file} line 2: \"event\" must be one of: move, button-down, button-up, " +
                     "button-tap, scroll, touch-down, touch-move, touch-up, key-press, key-down, key-up, text, end.",
            run.Output.Trim());
    }

    /// <summary>
    /// Taps the main page's Settings button. The window opens centred on the screen, so the screen's centre is the
    /// window's; the button's centre is 45 and 189 window pixels right of and below it (at 360x640).
    /// </summary>
    private static void TapSettings()
    {
        using var pointer = new XTestPointer();
        var (width, height) = pointer.ScreenSize;
        pointer.MoveTo(width / 2 + 45, height / 2 + 189);
        // The pointer's arrival and the tap reach the window on different frames, as a hand's would.
        Thread.Sleep(200);
        pointer.Tap();
    }

    private static Texture2D Picture(string path) => Texture2D.Decode(File.ReadAllBytes(path), "picture", path);

    /// <summary>The program as a child process, its output gathered as it comes.</summary>
    private sealed class ChildRun : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();

        private ChildRun(Process process)
        {
            _process = process;
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        public static ChildRun Start(string[] args, bool withoutDisplay = false)
        {
            var start = ProgramUnderTest.StartInfo(args);
            if (withoutDisplay)
            {
                start.Environment.Remove("DISPLAY");
                start.Environment.Remove("WAYLAND_DISPLAY");
            }
            return new ChildRun(Process.Start(start)!);
        }

        public bool WaitForOutput(string text)
        {
            var watch = Stopwatch.StartNew();
            while (!Output.Contains(text, StringComparison.Ordinal))
            {
                if (watch.Elapsed > Patience || _process.HasExited) return false;
                Thread.Sleep(20);
            }
            return true;
        }

        public int Finish()
        {
            if (!_process.WaitForExit(Patience))
            {
                _process.Kill();
                throw new TimeoutException("the program did not stop within " + Patience.TotalSeconds + " s");
            }
            _process.WaitForExit();
            return _process.ExitCode;
        }

        private void Add(string? line)
        {
            if (line is null) return;
            lock (_output) _output.AppendLine(line);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
