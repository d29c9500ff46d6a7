using System.Diagnostics;
using Kelvane.Engine.Drawing;
using Kelvane.TestSupport;

namespace Kelvane.Bench;

/// <summary>
/// The sprite scene's engine work alone (updates, draw-list building, sorting, batching) with the recording
/// backend, against the same engine frame with the renderers disabled (the loop without drawing work).
/// </summary>
public sealed class SpritesHeadlessHarness : IHarness
{
    private const int Warmup = 30;
    private const int Frames = 300;

    public string Name => "sprites-headless";

    public string Description => $"{SpritesScene.Count} atlas sprites, engine work per frame without a GPU";

    public void Run(TextWriter output)
    {
        using var test = new TestEngine();
        var recorder = new RecordingRenderBackend();
        Graphics.For(test.Engine).Backend = recorder;
        SpritesScene.Build();

        var drawing = Measure(test);
        output.WriteLine($"draw calls per frame: {recorder.LastFrameDrawCalls}, quads: {recorder.LastFrame.Sum(p => p.QuadCount)}");
        foreach (var renderer in test.Engine.FindObjectsOfType<SpriteRenderer>()) renderer.Enabled = false;
        var bare = Measure(test);

        output.WriteLine($"engine frame with {SpritesScene.Count} sprites: {drawing:F3} ms");
        output.WriteLine($"engine frame, renderers disabled (peer): {bare:F3} ms");
        output.WriteLine($"ratio: {drawing / bare:F2}x; drawing work alone {drawing - bare:F3} ms");
    }

    private static double Measure(TestEngine test)
    {
        test.RunFrames(Warmup);
        var clock = Stopwatch.StartNew();
        test.RunFrames(Frames);
        return clock.Elapsed.TotalMilliseconds / Frames;
    }
}
