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
    public const int ExitNoDisplay = 2;

    public static int Run(AppOptions options)
    {
        using var engine = new GameEngine(new WallClock());
        engine.Log.AddSink(new ConsoleLogSink());
        using var fileLog = options.LogFile is null ? null : new FileLogSink(options.LogFile);
        if (fileLog is not null) engine.Log.AddSink(fileLog);

        RaylibDevices? devices = null;
        // Headless runs draw on the CPU only when a screenshot is wanted; otherwise drawing stops at the draw lists.
        if (options.Headless && options.ScreenshotPath is not null) Graphics.For(engine).Backend = new SoftwareRenderBackend();
        if (!options.Headless)
        {
            var windowOptions = new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight };
            devices = RaylibDevices.Open(engine, windowOptions, out var reason);
            if (devices is null)
            {
                Console.Error.WriteLine($"kelvane: no window can be opened ({reason}).");
                Console.Error.WriteLine("Run with --headless to go without a window, or under a virtual display: " +
                                        "xvfb-run -a kelvane [options]");
                return ExitNoDisplay;
            }
        }
        using var setup = AppSetup.Start(engine, options);
        try
        {
            Loop(engine, devices, options);
            engine.Log.Info($"Stopped after {engine.Time.FrameCount} frames.");
            return ExitOk;
        }
        finally
        {
            engine.Shutdown();
            devices?.Dispose();
        }
    }

    private static void Loop(GameEngine engine, RaylibDevices? devices, AppOptions options)
    {
        var started = Stopwatch.StartNew();
        var frame = 0;
        while (!engine.QuitRequested && devices?.Window.ShouldClose != true)
        {
            frame++;
            var last = frame == options.Frames ||
                       options.ExitAfterSeconds is { } limit && started.Elapsed.TotalSeconds >= limit;
            var screenshotNow = options.ScreenshotPath is not null &&
                                (last || frame == 1 && options.Frames is null && options.ExitAfterSeconds is null);
            if (screenshotNow) ScreenCapture.CaptureScreenshot(options.ScreenshotPath!);
            var frameStart = started.Elapsed;
            engine.RunFrame();
            if (last) break;
            if (devices is null) WaitForNextFrame(engine, started, frameStart);
        }
    }

    /// <summary>Headless frames keep the target frame rate on the wall clock (the window's frames wait on their own).</summary>
    private static void WaitForNextFrame(GameEngine engine, Stopwatch clock, TimeSpan frameStart)
    {
        if (engine.Time.TargetFrameRate <= 0) return;
        var due = frameStart + TimeSpan.FromSeconds(1.0 / engine.Time.TargetFrameRate);
        var left = due - clock.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }
}
