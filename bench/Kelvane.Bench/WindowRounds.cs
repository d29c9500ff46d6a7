using System.Diagnostics;
using Kelvane.Engine;
using Kelvane.Engine.Raylib;

namespace Kelvane.Bench;

/// <summary>
/// What the window benches share: the bench window (or a skip line when there is no display), the mean frame time
/// of one round after a warm-up, the median of the rounds and the goal's verdict.
/// </summary>
internal static class WindowRounds
{
    /// <summary>The 450 x 800 bench window without audio, or null after writing why it was skipped.</summary>
    public static RaylibDevices? OpenWindow(GameEngine engine, TextWriter output)
    {
        var devices = RaylibDevices.Open(engine, new WindowOptions { Width = 450, Height = 800 }, out var reason, withAudio: false);
        if (devices is null) WriteSkipped(output, reason);
        return devices;
    }

    public static void WriteSkipped(TextWriter output, string reason) =>
        output.WriteLine($"skipped: no window ({reason}); run under xvfb-run");

    /// <summary>Mean milliseconds a frame over <paramref name="frames"/> frames, after <paramref name="warmup"/>.</summary>
    public static double MeanFrameMs(Action frame, int warmup, int frames)
    {
        for (var i = 0; i < warmup; i++) frame();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public static string Verdict(double ratio, double goal) => ratio <= goal ? "met" : "NOT met";
}
