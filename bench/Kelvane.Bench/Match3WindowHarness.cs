/*
 * Draws one board in the same window through the engine and through bare raylib calls, and
 * compares the frame times. Run makes the atlas, hooks ItemFactory.findSprite to it, builds the
 * board and lets a few frames pass. Quads then records the visible sprites as frame pixels, and
 * RawLoop redraws that fixed list while the engine goes on with its own per-frame work. The hook
 * has to be set before BuildBoard creates pieces, and the recording has to come after the board
 * exists.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Raylib;
using Kelvane.TestSupport;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;
using RaylibColor = Raylib_cs.Color;

namespace Kelvane.Bench;

/// <summary>
/// A 9 by 9 board in play drawn in the window (cells and pieces from one atlas, the game's per-frame work running)
/// against a raw raylib loop drawing the same quads at the same places into the same 720 x 1280 frame, in
/// alternating rounds (medians printed). Needs a display (xvfb-run).
/// </summary>
public sealed unsafe class Match3WindowHarness : IHarness
{
    private const int Side = 9;
    private const int Cell = 64;
    private const int Warmup = 30;
    private const int Frames = 100;
    private const int Rounds = 5;
    private const double Goal = 1.3;
    /// <summary>
    /// At this scale a 64 pixel cell is half a unit and the 1280 pixel frame is 10 units high.
    /// Quads matches the engine's places only while the camera shows that same height.
    /// </summary>
    private const float PixelsPerUnit = 128f;

    public string Name => "match3-draw";

    public string Description => $"9x9 board in play drawn in the window vs a raw raylib loop of the same sprites (goal <= {Goal}x)";

    public void Run(TextWriter output)
    {
        using var test = new TestEngine();
        test.Engine.Time.TargetFrameRate = 0;
        using var devices = WindowRounds.OpenWindow(test.Engine, output);
        if (devices is null) return;
        var atlas = BuildAtlas(out var pixels);
        // Sprite rectangles count y from the bottom, so 512 - Cell picks the top strip, the one
        // RawLoop reads at y = 0. Sprite 0 is the board cell and 1 to 7 are pieces.
        var sprites = Enumerable.Range(0, 8).Select(i => Sprite.Create(atlas, new Rect(i * Cell, 512 - Cell, Cell, Cell), new Vector2(0.5f, 0.5f), PixelsPerUnit)).ToArray();
        // The last character picks the piece and is expected to be a digit: "item_3" gives
        // sprites[4], and a 7 wraps round to sprites[1]. Names without the prefix get no sprite.
        ItemFactory.findSprite = name => name.StartsWith("item_", StringComparison.Ordinal) ? sprites[1 + (name[^1] - '0') % 7] : null;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        test.RunFrame();
        BuildBoard(manager, sprites[0]);
        manager.GameStatus = GameState.Playing;
        test.RunFrames(5);
        // The list is a snapshot: pieces that move or vanish later change the engine's frames but
        // not the raw ones.
        var quads = Quads(test.Engine);
        var raw = new RawLoop(devices.Window, pixels, quads);
        var engineRounds = new List<double>();
        var rawRounds = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            rawRounds.Add(WindowRounds.MeanFrameMs(raw.Frame, Warmup, Frames));
            engineRounds.Add(WindowRounds.MeanFrameMs(test.RunFrame, Warmup, Frames));
        }
        // The textures must be released while the window still exists; devices is disposed only
        // when Run ends.
        raw.Dispose();
        double engineMs = WindowRounds.Median(engineRounds), rawMs = WindowRounds.Median(rawRounds);
        output.WriteLine($"engine: {engineMs:F2} ms/frame ({quads.Count} sprites, {Graphics.For(test.Engine).LastFrameDrawCalls} draw calls)");
        output.WriteLine($"raw raylib loop (peer): {rawMs:F2} ms/frame");
        output.WriteLine($"ratio: {engineMs / rawMs:F2}x (goal <= {Goal}x) {WindowRounds.Verdict(engineMs / rawMs, Goal)}");
    }

    /// <summary>
    /// Puts the level data and the pool in place first, then makes the cells, links their flow and
    /// only then fills them with pieces.
    /// </summary>
    private static FieldBoard BuildBoard(LevelManager manager, Sprite cellSprite)
    {
        var field = new FieldData { maxCols = Side, maxRows = Side, levelSquares = new SquareBlocks[Side * Side] };
        for (var i = 0; i < field.levelSquares.Length; i++)
            field.levelSquares[i] = new SquareBlocks { position = new(i % Side, i / Side), enterSquare = i < Side };
        manager.levelData = new LevelData { colorLimit = 5, limit = 25, limitType = LIMIT.MOVES };
        manager.levelData.fields.Add(field);
        ObjectPooler.GetOrCreate();
        var board = new SceneObject("FieldBoard").AddComponent<FieldBoard>();
        board.fieldData = field;
        board.squareSprite = cellSprite;
        // Centres the grid for a cell spacing of 1.2: the first cell lies at (-4.8, 4.8) and the
        // last column at 4.8.
        board.firstSquarePosition = new Vector2(-(Side - 1) * 1.2f / 2, (Side - 1) * 1.2f / 2);
        board.BuildCells();
        board.ConnectFlow();
        manager.fieldBoards.Add(board);
        board.GenerateNewItems(false);
        return board;
    }

    /// <summary>Every drawn sprite as (atlas cell, centre in frame pixels from the top left, size in pixels).</summary>
    private static List<(int CellX, Vector2 Center, float Size)> Quads(GameEngine engine)
    {
        var quads = new List<(int, Vector2, float)>();
        foreach (var renderer in engine.FindObjectsOfType<SpriteRenderer>())
        {
            if (!renderer.IsVisible || renderer.Sprite is not { } sprite) continue;
            var p = renderer.Transform.Position;
            var scale = renderer.Transform.LossyScale.X;
            // Recovers the atlas column from the sprite's rectangle, so x = 192 gives 3. The row
            // isn't kept, because the sprites here come from the top strip.
            var cellX = (int)(sprite.Rect.X / Cell);
            // World y points up and frame y points down, hence the minus: a sprite at (1, 2) lands
            // at (488, 384), assuming a camera centred on the origin.
            var center = new Vector2(720 / 2f + p.X * PixelsPerUnit, 1280 / 2f - p.Y * PixelsPerUnit);
            quads.Add((cellX, center, Cell * scale));
        }
        return quads;
    }

    /// <summary>
    /// Paints the atlas once as bytes with the top row first, as raylib takes them, then copies it
    /// into an engine texture with the rows reversed. Both sides thus draw the same picture.
    /// </summary>
    private static EngineTexture BuildAtlas(out byte[] pixels)
    {
        pixels = new byte[512 * 512 * 4];
        for (var y = 0; y < 512; y++)
        for (var x = 0; x < 512; x++)
        {
            var i = (y * 512 + x) * 4;
            // The cell depends on x alone, so each 64 pixel column repeats its picture all the way
            // down.
            var cell = x / Cell;
            var colour = Palette.Of(cell - 1);
            // True within 28.8 pixels of the cell's middle. Piece cells are transparent outside
            // that disc, while cell 0 is filled to its edges.
            var inside = Vector2.Distance(new Vector2(x % Cell, y % Cell), new Vector2(Cell / 2f)) < Cell * 0.45f;
            pixels[i] = (byte)(cell == 0 ? 70 : colour.R * 255);
            pixels[i + 1] = (byte)(cell == 0 ? 90 : colour.G * 255);
            pixels[i + 2] = (byte)(cell == 0 ? 140 : colour.B * 255);
            pixels[i + 3] = (byte)(cell == 0 || inside ? 255 : 0);
        }
        var texture = new EngineTexture(512, 512) { Name = "board atlas" };
        var colors = new Color32[512 * 512];
        for (var y = 0; y < 512; y++)
        for (var x = 0; x < 512; x++)
        {
            // Row 0 of the engine texture is its bottom, so it reads row 511 of the bytes.
            var i = ((511 - y) * 512 + x) * 4;
            colors[y * 512 + x] = new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        texture.SetPixels32(colors);
        texture.Apply();
        return texture;
    }



    /// <summary>The peer: the same quads by hand with raylib's own sprite call.</summary>
    private sealed class RawLoop : IDisposable
    {
        /// <summary>
        /// Borrowed for its scale and offset; Dispose leaves it open.
        /// </summary>
        private readonly RaylibWindow _window;
        private readonly Raylib_cs.Texture2D _atlas;
        private readonly RenderTexture2D _frame;
        private readonly List<(int CellX, Vector2 Center, float Size)> _quads;

        public RawLoop(RaylibWindow window, byte[] pixels, List<(int, Vector2, float)> quads)
        {
            _window = window;
            _quads = quads;
            // Pins the managed array so its address holds during the upload. The Image only
            // borrows that memory and must not be passed to UnloadImage.
            fixed (byte* data = pixels)
            {
                _atlas = LoadTextureFromImage(new Image { Data = data, Width = 512, Height = 512, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            SetTextureFilter(_atlas, TextureFilter.Bilinear);
            _frame = LoadRenderTexture(720, 1280);
        }

        /// <summary>
        /// Draws the quads into the off-screen frame, then stretches that frame onto the window.
        /// Using one atlas for all quads lets raylib batch them.
        /// </summary>
        public void Frame()
        {
            BeginTextureMode(_frame);
            ClearBackground(new RaylibColor(49, 77, 121, 255));
            foreach (var (cellX, center, size) in _quads)
                DrawTexturePro(_atlas, new Rectangle(cellX * Cell, 0, Cell, Cell), new Rectangle(center.X, center.Y, size, size),
                    new Vector2(size / 2, size / 2), 0, RaylibColor.White);
            EndTextureMode();
            BeginDrawing();
            ClearBackground(RaylibColor.Black);
            var scale = _window.Scale;
            // The negative source height flips the picture, because OpenGL stores render textures
            // bottom row first; without it the frame would appear upside down.
            DrawTexturePro(_frame.Texture, new Rectangle(0, 0, 720, -1280),
                new Rectangle(_window.Offset.X, _window.Offset.Y, 720 * scale, 1280 * scale), Vector2.Zero, 0, RaylibColor.White);
            EndDrawing();
        }

        public void Dispose()
        {
            UnloadRenderTexture(_frame);
            UnloadTexture(_atlas);
        }
    }
}
