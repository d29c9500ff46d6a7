using System.Diagnostics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Raylib;
using Kelvane.Engine.Timing;

namespace Kelvane.App;

/// <summary>Runs the engine's frame loop in a window or headless until the user, the app or a limit stops it.</summary>
internal static class AppRunner
{
    public const int ExitOk = 0;

    /// <summary>The run could not start: no display, a data directory or log file that cannot be used, or in use.</summary>
    public const int ExitCannotStart = 2;

    public static int Run(AppOptions options)
    {
        // --help and bad options never get here, so they do not pay for it.
        StartupWarmup.Start(online: !options.Offline);
        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? AppContent.DefaultDataDirectory());
        var what = options.DataDirectory is null ? "the data folder" : "--data";
        var problem = WritableLocation.CheckFolder(what, dataDirectory) ??
                      (options.LogFile is { } logFile ? WritableLocation.CheckFile("--log", Path.GetFullPath(logFile)) : null);
        using var input = problem is null ? AppInput.Prepare(options, out problem) : null;
        if (problem is not null || input is null) return CannotStart(problem!);
        using var dataLock = DataDirectoryLock.TryTake(dataDirectory);
        if (dataLock is null)
            return CannotStart($"the data directory {dataDirectory} is in use by another running Kelvane; close " +
                               "that one, or give --data another folder.");
        // A replay ends with its file unless a limit is given.
        var frames = options.Frames ?? (options.ExitAfterSeconds is null ? input.Replay?.LastFrame : null);
        return RunLocked(options with { DataDirectory = dataDirectory, Frames = frames }, input);
    }

    private static int CannotStart(string problem)
    {
        Console.Error.WriteLine("kelvane: " + problem);
        return ExitCannotStart;
    }

    private static int RunLocked(AppOptions options, AppInput input)
    {
        var fixedClock = options.FixedStep ? new FixedStepClock() : null;
        using var engine = new GameEngine(fixedClock ?? (IClock)new WallClock());
        engine.Log.AddSink(new ConsoleLogSink());
        using var fileLog = options.LogFile is null ? null : new FileLogSink(options.LogFile);
        if (fileLog is not null) engine.Log.AddSink(fileLog);

        RaylibDevices? devices = null;
        if (options.Headless && options.ScreenshotPath is not null)
        {
            // On the CPU a frame costs a good part of a second: only the captured frames are drawn.
            var graphics = Graphics.For(engine);
            graphics.Backend = new SoftwareRenderBackend();
            graphics.DrawOnlyCapturedFrames = true;
        }
        if (!options.Headless)
        {
            var windowOptions = new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight };
            devices = RaylibDevices.Open(engine, windowOptions, out var reason);
            if (devices is null)
            {
                Console.Error.WriteLine($"kelvane: no window can be opened ({reason}).");
                Console.Error.WriteLine("Run with --headless to go without a window, or under a virtual display: " +
                                        "xvfb-run -a kelvane [options]");
                return ExitCannotStart;
            }
            // The frame loop keeps the frame rate, in the window as headless.
            devices.WaitsForFrameRate = false;
        }
        input.Install(engine);
        using var setup = AppSetup.Start(engine, options);
        try
        {
            Loop(engine, devices, options, fixedClock);
            engine.Log.Info($"Stopped after {engine.Time.FrameCount} frames.");
            return engine.ExitCode;
        }
        finally
        {
            engine.Shutdown();
            devices?.Dispose();
        }
    }

    private static void Loop(GameEngine engine, RaylibDevices? devices, AppOptions options, FixedStepClock? fixedClock)
    {
        var started = Stopwatch.StartNew();
        var pacer = new FramePacer(engine, started, fixedClock is not null);
        var frame = 0;
        while (!engine.QuitRequested && devices?.Window.ShouldClose != true)
        {
            frame++;
            fixedClock?.Step(engine.Time.TargetFrameRate);
            // On a fixed step the time limit counts the engine's time, so a repeated run stops on the same frame.
            var elapsed = fixedClock?.Elapsed ?? started.Elapsed;
            // A headless run that cannot do its job stops, after drawing the page that says why.
            var last = frame == options.Frames ||
                       options.ExitAfterSeconds is { } limit && elapsed.TotalSeconds >= limit ||
                       devices is null && engine.ExitCode != ExitOk;
            var screenshotNow = options.ScreenshotPath is not null &&
                                (last || frame == 1 && options.Frames is null && options.ExitAfterSeconds is null);
            if (screenshotNow) ScreenCapture.CaptureScreenshot(options.ScreenshotPath!);
            var frameStart = started.Elapsed;
            engine.RunFrame();
            if (last) break;
            pacer.WaitForNextFrame(frameStart);
        }
    }
}
