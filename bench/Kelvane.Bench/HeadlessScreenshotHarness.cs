using System.Diagnostics;
using Kelvane.Engine.Drawing;
using Kelvane.TestSupport;

namespace Kelvane.Bench;

/// <summary>
/// A headless run with a screenshot, as the program makes it: the sprite scene on the CPU renderer, drawing only
/// the captured frame (one in <see cref="Frames"/>), against the same run drawing every frame on the CPU.
/// </summary>
public sealed class HeadlessScreenshotHarness : IHarness
{
    private const int Frames = 60;

    public string Name => "headless-shot";

    public string Description => $"{Frames} headless frames with one screenshot, CPU renderer, {SpritesScene.Count} sprites";

    public void Run(TextWriter output)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kelvane-bench-shot-{Environment.ProcessId}.png");
        var capturedOnly = Measure(drawOnlyCapturedFrames: true, shot);
        var everyFrame = Measure(drawOnlyCapturedFrames: false, shot);
        File.Delete(shot);

        output.WriteLine($"drawing only the captured frame: {capturedOnly:F1} ms for {Frames} frames");
        output.WriteLine($"drawing every frame (peer): {everyFrame:F1} ms for {Frames} frames");
        output.WriteLine($"ratio: {everyFrame / capturedOnly:F1}x faster");
    }

    private static double Measure(bool drawOnlyCapturedFrames, string shot)
    {
        using var test = new TestEngine();
        var graphics = Graphics.For(test.Engine);
        graphics.Backend = new SoftwareRenderBackend();
        graphics.DrawOnlyCapturedFrames = drawOnlyCapturedFrames;
        SpritesScene.Build();
        test.RunFrames(2);
        var clock = Stopwatch.StartNew();
        test.RunFrames(Frames - 1);
        ScreenCapture.CaptureScreenshot(shot);
        test.RunFrame();
        return clock.Elapsed.TotalMilliseconds;
    }
}
