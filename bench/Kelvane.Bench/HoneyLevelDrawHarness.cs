using System.Numerics;
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Kelvane.Bench;

/// <summary>
/// A 9 by 9 level of the home app's game in play in the window, started from the map as a user starts it (the
/// level scene, its templates and the shipped art), moves swiped from the move finder's choices all along so
/// matches, effects, falls and tweens run. The peer is a hand-written raylib loop drawing the very quads the
/// engine drew (recorded frame by frame while the same play ran: same textures, count, places, rotations, tints),
/// the bars' and menus' texts among them as the glyphs of the engine's font atlases at the same places and sizes,
/// into a frame of the same size shown the same way. Rounds of the two alternate; medians are printed, and the
/// verdict takes the median of the rounds' ratios, each pair having run under the same load. Needs a display
/// (xvfb-run).
/// </summary>
public sealed unsafe class HoneyLevelDrawHarness : IHarness
{
    private const int Level = 21;
    private const int RecordedFrames = 300;
    private const int Warmup = 20;
    private const int Frames = 150;
    private const int Rounds = 11;
    private const double Goal = 1.3;

    public string Name => "honey-level-draw";

    public string Description => $"home app's 9x9 level in play in the window vs a raw raylib loop of its sprites (goal <= {Goal}x)";

    public void Run(TextWriter output)
    {
        using var app = HoneyApp.Launch(output, out var reason);
        if (app is null)
        {
            WindowRounds.WriteSkipped(output, reason);
            return;
        }
        app.Engine.Time.TargetFrameRate = 0;
        app.OpenMap();
        app.Unlock(Level);
        PlayerInventory.Instance.AddLife(PlayerInventory.MaxLives);
        app.Tap(app.Map.ButtonOf(Level)!);
        app.RunUntil(() => app.MenuOpen("PrePlay"), "the pre-play menu");
        app.Tap(app.MenuButton("PrePlay", "Play"));
        app.RunUntil(() => app.Playable, "the level in play");
        // Enough moves for every round; the level's goal (stars) ends it only when they run out.
        app.Manager.levelData!.limit = 10_000;
        var board = app.Manager.field!.fieldData;

        var graphics = Graphics.For(app.Engine);
        var recorder = new RecordedSprites(app.Renderer);
        graphics.Backend = recorder;
        var moves = Play(app, RecordedFrames);
        graphics.Backend = app.Renderer;
        using var raw = new RawLoop(app.Window, recorder);

        var engineRounds = new List<double>();
        var rawRounds = new List<double>();
        long engineFrames = 0, engineQuads = 0, engineCalls = 0;
        for (var round = 0; round < Rounds; round++)
        {
            rawRounds.Add(WindowRounds.MeanFrameMs(raw.Frame, Warmup, Frames));
            engineRounds.Add(WindowRounds.MeanFrameMs(() =>
            {
                moves += PlayFrame(app);
                engineFrames++;
                engineQuads += graphics.LastFrameQuads;
                engineCalls += graphics.LastFrameDrawCalls;
            }, Warmup, Frames));
        }
        if (!app.InPlay) output.WriteLine($"warning: the level left play ({app.Manager.GameStatus}) during the measurement");
        double engineMs = WindowRounds.Median(engineRounds), rawMs = WindowRounds.Median(rawRounds);
        // Each round's pair ran back to back under the same load; the median of their ratios is the verdict.
        var ratio = WindowRounds.Median(engineRounds.Zip(rawRounds, (e, r) => e / r));
        var measured = (double)engineFrames;
        output.WriteLine($"level {Level} ({board.maxCols}x{board.maxRows}), {moves} moves swiped during the run, machine load {MachineLoad.OneMinute()}");
        output.WriteLine($"engine (the game in play):  {engineMs,6:F2} ms/frame, {engineQuads / measured:F0} sprites and {engineCalls / measured:F0} draw calls a frame");
        output.WriteLine($"raw raylib loop (peer):     {rawMs,6:F2} ms/frame, {raw.SpritesPerFrame:F0} sprites a frame from {recorder.Textures.Count} textures " +
                         $"({recorder.ClippedQuads / (double)RecordedFrames:F0} masked ones drawn unmasked, {recorder.OffScreenQuads} off-screen left out)");
        output.WriteLine($"rounds (engine / peer, ms): {string.Join("  ", engineRounds.Zip(rawRounds, (e, r) => $"{e:F2}/{r:F2}"))}");
        output.WriteLine($"ratio: {ratio:F2}x, the median of the rounds' ratios (of the medians: {engineMs / rawMs:F2}x) " +
                         $"(goal <= {Goal}x: {WindowRounds.Verdict(ratio, Goal)})");
    }

    /// <summary>Runs <paramref name="frames"/> frames of play; the moves swiped.</summary>
    private static int Play(HoneyApp app, int frames)
    {
        var moves = 0;
        for (var i = 0; i < frames; i++) moves += PlayFrame(app);
        return moves;
    }

    /// <summary>One frame; a found move is swiped whenever the board is open to one. 1 when a move began.</summary>
    private static int PlayFrame(HoneyApp app)
    {
        var started = !app.InputQueued && app.Playable && app.QueueFoundMove() ? 1 : 0;
        app.RunFrame();
        return started;
    }




    /// <summary>The peer: the recorded frames replayed in turn with raylib's own sprite call, then shown letterboxed.</summary>
    private sealed class RawLoop : IDisposable
    {
        private readonly RaylibWindow _window;
        private readonly Dictionary<EngineTexture, RaylibTexture> _textures = [];
        private readonly (RaylibTexture Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Degrees, Color Tint)[][] _frames;
        private readonly RenderTexture2D _frame;
        private readonly Color _background;
        private int _next;

        public RawLoop(RaylibWindow window, RecordedSprites recorded)
        {
            _window = window;
            foreach (var texture in recorded.Textures) _textures[texture] = Upload(texture);
            _frames = [.. recorded.Frames.Select(f => f.Select(s => (
                _textures[s.Texture],
                new Rectangle(s.Source.X, s.Source.Y, s.Source.Z, s.Source.W),
                new Rectangle(s.Centre.X, s.Centre.Y, s.Size.X, s.Size.Y),
                s.Size / 2, s.Degrees, new Color(s.Tint.R, s.Tint.G, s.Tint.B, s.Tint.A))).ToArray())];
            SpritesPerFrame = _frames.Average(f => f.Length);
            _background = new Color(recorded.Background.R, recorded.Background.G, recorded.Background.B, recorded.Background.A);
            _frame = LoadRenderTexture(window.LogicalWidth, window.LogicalHeight);
        }

        public double SpritesPerFrame { get; }

        public void Frame()
        {
            var sprites = _frames[_next];
            _next = (_next + 1) % _frames.Length;
            BeginTextureMode(_frame);
            ClearBackground(_background);
            foreach (var (texture, source, dest, origin, degrees, tint) in sprites)
                DrawTexturePro(texture, source, dest, origin, degrees, tint);
            EndTextureMode();
            BeginDrawing();
            ClearBackground(Color.Black);
            var scale = _window.Scale;
            DrawTexturePro(_frame.Texture, new Rectangle(0, 0, _window.LogicalWidth, -_window.LogicalHeight),
                new Rectangle(_window.Offset.X, _window.Offset.Y, _window.LogicalWidth * scale, _window.LogicalHeight * scale),
                Vector2.Zero, 0, Color.White);
            EndDrawing();
        }

        private static RaylibTexture Upload(EngineTexture texture)
        {
            RaylibTexture uploaded;
            fixed (byte* data = texture.RawPixelData)
            {
                uploaded = LoadTextureFromImage(new Image
                {
                    Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
            SetTextureFilter(uploaded, texture.FilterMode == Engine.Assets.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            return uploaded;
        }

        public void Dispose()
        {
            UnloadRenderTexture(_frame);
            foreach (var texture in _textures.Values) UnloadTexture(texture);
        }
    }
}
