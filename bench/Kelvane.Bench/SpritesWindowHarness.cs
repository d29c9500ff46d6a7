using System.Numerics;
using Kelvane.Engine.Raylib;
using Kelvane.TestSupport;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvane.Bench;

/// <summary>
/// 2,000 spinning atlas sprites in the window: through the engine (scene, renderers, draw list, raylib backend)
/// against a raw raylib loop drawing the same quads with DrawTexturePro into the same 720 x 1280 frame and
/// letterboxing it the same way, in one run, alternating rounds (the median round is printed). Needs a display
/// (xvfb-run); under software GL the figure is mostly fill rate.
/// </summary>
public sealed unsafe class SpritesWindowHarness : IHarness
{
    private const int Warmup = 30;
    private const int Frames = 100;
    private const int Rounds = 5;
    private const double Goal = 1.3;

    public string Name => "sprites";

    public string Description => $"{SpritesScene.Count} atlas sprites per frame: engine vs raw raylib loop (goal <= {Goal}x)";

    public void Run(TextWriter output)
    {
        using var test = new TestEngine();
        test.Engine.Time.TargetFrameRate = 0;
        using var devices = WindowRounds.OpenWindow(test.Engine, output);
        if (devices is null) return;
        SpritesScene.Build();
        var raw = new RawLoop(devices.Window);
        var engineRounds = new List<double>();
        var rawRounds = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            rawRounds.Add(WindowRounds.MeanFrameMs(raw.Frame, Warmup, Frames));
            engineRounds.Add(WindowRounds.MeanFrameMs(test.RunFrame, Warmup, Frames));
        }
        raw.Dispose();
        double engineMs = WindowRounds.Median(engineRounds), rawMs = WindowRounds.Median(rawRounds);
        output.WriteLine($"engine: {engineMs:F2} ms/frame ({Kelvane.Engine.Drawing.Graphics.For(test.Engine).LastFrameDrawCalls} draw calls)");
        output.WriteLine($"raw raylib loop (peer): {rawMs:F2} ms/frame");
        output.WriteLine($"ratio: {engineMs / rawMs:F2}x (goal <= {Goal}x) {WindowRounds.Verdict(engineMs / rawMs, Goal)}");
    }

    /// <summary>Mean milliseconds per frame over one round, after a warm-up.</summary>

    /// <summary>The peer: the same sprites by hand, with raylib's own sprite call.</summary>
    private sealed class RawLoop : IDisposable
    {
        private readonly RaylibWindow _window;
        private readonly Texture2D _atlas;
        private readonly RenderTexture2D _frame;
        private int _count;

        public RawLoop(RaylibWindow window)
        {
            _window = window;
            var pixels = SpritesScene.AtlasPixels();
            fixed (byte* data = pixels)
            {
                _atlas = LoadTextureFromImage(new Image
                {
                    Data = data, Width = 512, Height = 512, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
            SetTextureFilter(_atlas, TextureFilter.Bilinear);
            _frame = LoadRenderTexture(SpritesScene.Width, SpritesScene.Height);
        }

        public void Frame()
        {
            var time = ++_count / 60f;
            BeginTextureMode(_frame);
            ClearBackground(new Color(49, 77, 121, 255));
            foreach (var (cellX, cellY, center, scale, spin) in SpritesScene.Layout)
            {
                var size = SpritesScene.Cell * scale;
                DrawTexturePro(_atlas, new Rectangle(cellX * SpritesScene.Cell, cellY * SpritesScene.Cell, SpritesScene.Cell, SpritesScene.Cell),
                    new Rectangle(center.X, center.Y, size, size), new Vector2(size / 2, size / 2), spin * time, Color.White);
            }
            EndTextureMode();
            BeginDrawing();
            ClearBackground(Color.Black);
            var scaleToWindow = _window.Scale;
            DrawTexturePro(_frame.Texture, new Rectangle(0, 0, SpritesScene.Width, -SpritesScene.Height),
                new Rectangle(_window.Offset.X, _window.Offset.Y, SpritesScene.Width * scaleToWindow, SpritesScene.Height * scaleToWindow),
                Vector2.Zero, 0, Color.White);
            EndDrawing();
        }

        public void Dispose()
        {
            UnloadRenderTexture(_frame);
            UnloadTexture(_atlas);
        }
    }
}
