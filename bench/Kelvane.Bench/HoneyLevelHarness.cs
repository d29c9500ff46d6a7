/*
 * Times a shipped match-3 level from a tap on the map to open input, then its frame cost in play
 * next to a hand-written raylib loop. Run builds the content, opens the window and starts the app;
 * Measure then makes both kinds of measurement through Driver, which injects input and runs engine
 * frames. During its first round of play Driver records one frame as a list of Quad values, and
 * RawLoop redraws that same list in each of its rounds. The order matters: the map must be open
 * before the taps, and the quads must be recorded before RawLoop has anything to draw. Missing
 * prerequisites such as a display end the run with a "skipped" line.
 */
using System.Diagnostics;
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using Kelvane.App;
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Signing;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Raylib;
using Kelvane.Engine.UI;
using UIImage = Kelvane.Engine.UI.Image;
using Kelvane.TestSupport;
using Raylib_cs;
using SQLiteExtension;
using static Raylib_cs.Raylib;
using EngineTexture = Kelvane.Engine.Assets.Texture2D;
using RaylibColor = Raylib_cs.Color;

namespace Kelvane.Bench;

/// <summary>
/// The home app's match-3 game in the window, on the shipped content: from the map, a 9 by 9 level (level 9) is
/// tapped, started and played with the move finder's moves. It prints how long the level takes to come up (each
/// frame's clock step is its real cost, at least a 60 Hz frame, so the level flow's own waits count as a user sees
/// them), and the frame cost while pieces move, fall and burst, against a raw raylib loop drawing the same sprites
/// (board, pieces, effects and the bars' images) and the same texts (in raylib's own font, at the same places and
/// sizes) into the same 720 x 1280 frame, in alternating rounds (medians printed). Needs a display (xvfb-run).
/// </summary>
public sealed unsafe class HoneyLevelHarness : IHarness
{
    private const int Level = 9;
    private const int Rounds = 5;
    private const int Frames = 120;
    private const double FrameGoal = 1.3;
    private const double OpenGoalMs = 300;
    /// <summary>
    /// Integer division gives 166,666 ticks, about 16.67 ms.
    /// </summary>
    private const long DisplayFrameTicks = TimeSpan.TicksPerSecond / 60;

    public string Name => "honey-level";

    public string Description =>
        $"the game's 9x9 level in play in the window vs a raw raylib loop of the same sprites (goal <= {FrameGoal}x); tap on the map to the level (goal <= {OpenGoalMs} ms)";

    public void Run(TextWriter output)
    {
        // Declared first, so disposed last: the built content, the key and the app's data
        // directory all live in it and must outlast the engine and the app.
        using var folder = new TempDirectory();
        output.WriteLine("building the shipped content...");
        var built = folder.Combine("content");
        var key = folder.Combine("signing.pem");
        SigningKeyStore.CreateKey(key);
        var result = ContentBuild.Run(new BuildOptions(Path.Combine(RepositoryRoot(), "content"), built) { SigningKeyPath = key }, TextWriter.Null);
        if (!result.Succeeded)
        {
            output.WriteLine("skipped: the content build failed: " + result.Error);
            return;
        }
        using var test = new TestEngine();
        test.Engine.Time.TargetFrameRate = 0;
        using var devices = RaylibDevices.Open(test.Engine, new WindowOptions { Width = 450, Height = 800 }, out var reason, withAudio: false);
        if (devices is null)
        {
            output.WriteLine($"skipped: no window ({reason}); run under xvfb-run");
            return;
        }
        var options = new AppOptions(Headless: true, Frames: null, ExitAfterSeconds: null, ScreenshotPath: null, WindowWidth: 450,
            WindowHeight: 800, LogFile: null) { DataDirectory = folder.Combine("data"), Offline = true, Seed = 1 };
        using var setup = AppSetup.Start(test.Engine, options,
            new AppContent(Path.Combine(built, OutputLayout.Install), Path.Combine(built, OutputLayout.Resources), Path.Combine(built, OutputLayout.Server)));
        // The database file lies under the temporary folder, so the store is closed and the engine
        // shut down here, before the using declarations above are unwound and the folder goes.
        try
        {
            Measure(test, devices, output);
        }
        finally
        {
            SQLite.Instance.CloseDB();
            test.Engine.Shutdown();
        }
    }

    private static void Measure(TestEngine test, RaylibDevices devices, TextWriter output)
    {
        var game = new Driver(test);
        game.OpenMap();
        var preferences = test.Engine.Preferences;
        // Gives levels 1 to 8 one star each, as if they had been played. The stars go into the
        // preferences before Refresh, so that the map is brought up to date with them before level
        // 9 is tapped.
        for (var level = 1; level < Level; level++) preferences.SetInt(LevelManager.StarsKey(level), 1);
        game.Map.Refresh();
        test.RunFrame();

        var toPrePlay = game.TimeUntil(() => game.Tap(game.Map.ButtonOf(Level)!), () => game.MenuOpen("PrePlay"));
        var play = game.Menu("PrePlay").Transform.Find("Panel/Play")!.SceneObject;
        // Stays 0 until the board is first seen, so 0 doubles as "not seen yet".
        long toBoard = 0;
        // One tap yields two times. The condition runs before each frame and, as a side effect,
        // notes the elapsed time when the board first has items; it ends the wait only once the
        // state is Playing. The note is taken before the return, so a board seen in the very check
        // that ends the wait still counts.
        var toInput = game.TimeUntil(() => game.Tap(play), () =>
        {
            if (toBoard == 0 && game.Manager is { field: { } board, GameStatus: GameState.WaitForPopup or GameState.Playing } && board.GetItems().Count > 0)
                toBoard = game.Elapsed;
            return game.Manager.GameStatus == GameState.Playing;
        });
        output.WriteLine($"tap on the map -> pre-play menu up: {Ms(toPrePlay):F0} ms (goal <= {OpenGoalMs} ms) {(Ms(toPrePlay) <= OpenGoalMs ? "met" : "NOT met")}");
        output.WriteLine($"Play -> level drawn on screen: {Ms(toBoard):F0} ms (goal <= {OpenGoalMs} ms) {(Ms(toBoard) <= OpenGoalMs ? "met" : "NOT met")}");
        output.WriteLine($"Play -> input open: {Ms(toInput):F0} ms (includes the level flow's 0.5 s pause after the camera reaches the board)");

        // TimeUntil leaves the clock step at the cost of its last frame; play is measured with the
        // fixed default step instead.
        test.FrameTicks = TestEngine.DefaultFrameTicks;
        var quads = new List<Quad>();
        var raw = new RawLoop(devices.Window);
        var engineRounds = new List<double>();
        var rawRounds = new List<double>();
        // The two sides alternate so that a slow spell of the machine falls on both. Only round 0
        // passes the list to be filled, and Prepare must follow it at once because the raw loop's
        // first timed round comes next. Later rounds redraw that one recorded frame while the
        // engine plays on.
        for (var round = 0; round < Rounds; round++)
        {
            engineRounds.Add(game.PlayFrames(Frames, round == 0 ? quads : null));
            if (round == 0) raw.Prepare(quads);
            rawRounds.Add(Time(raw.Frame, Frames));
        }
        // Its textures belong to the window's graphics context, so they are released while the
        // window is still open.
        raw.Dispose();
        double engineMs = Median(engineRounds), rawMs = Median(rawRounds);
        // The sprite and text counts come from the frame recorded in round 0, while the draw calls
        // are those of the engine's latest frame, so the figures describe different moments of
        // play.
        output.WriteLine($"engine, level {Level} in play: {engineMs:F2} ms/frame ({quads.Count(q => q.Text is null)} sprites and images, {quads.Count(q => q.Text is not null)} texts, {Graphics.For(test.Engine).LastFrameDrawCalls} draw calls)");
        output.WriteLine($"raw raylib loop (peer): {rawMs:F2} ms/frame");
        output.WriteLine($"ratio: {engineMs / rawMs:F2}x (goal <= {FrameGoal}x) {(engineMs / rawMs <= FrameGoal ? "met" : "NOT met")}");
        // A logged exception doesn't stop the measurement; the first one is printed so that the
        // figures can be read with it in mind.
        foreach (var fault in test.Logs.Entries.Where(e => e.Type == LogType.Exception).Take(1)) output.WriteLine("note: the run logged an exception: " + fault.Text);
    }

    private static double Ms(long ticks) => ticks / (double)TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// Takes the element at index Count / 2 after sorting: index 2 of 5 rounds. With an even count
    /// this is the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static double Time(Action frame, int frames)
    {
        // Twenty untimed frames first, so that one-time costs such as compiling the method don't
        // enter the average.
        for (var i = 0; i < 20; i++) frame();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Walks up from the program's own folder to the first one holding the solution file, so the
    /// harness works from any current directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kelvane.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException("Kelvane.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// One drawn quad: its texture, source rectangle (top-left origin) and place in the 720 x 1280 frame; or, with
    /// <see cref="Text"/> set, a text drawn at the place's corner in the place's height.
    /// </summary>
    private readonly record struct Quad(EngineTexture? Texture, Rectangle Source, Rectangle Target, string? Text = null);

    /// <summary>Drives the game as a user does, with injected taps and swipes.</summary>
    private sealed class Driver(TestEngine test)
    {
        private InputInjector Input => InputSystem.For(test.Engine).Injector;

        /// <summary>
        /// Updated after each frame of TimeUntil, so the condition passed to it can read the time
        /// so far.
        /// </summary>
        public long Elapsed { get; private set; }

        public LevelManager Manager => LevelManager.THIS!;

        public LevelMapView Map => SceneObject.Find("Honey")!.Transform.Find("Map/Levels")!.SceneObject.GetComponent<LevelMapView>()!;

        public SceneObject Menu(string menu) => SceneObject.Find("Honey")!.Transform.Find("Menus/" + menu)!.SceneObject;

        public bool MenuOpen(string menu) => Menu(menu).ActiveSelf;

        /// <summary>
        /// Goes through the app's own loading scene. The next scene's name and the reset flag are
        /// written to the store before that scene is loaded, and the wait ends only when the game
        /// has logged its start and the loading page's object is gone, so that it can't cover the
        /// map.
        /// </summary>
        public void OpenMap()
        {
            RunUntil(() => test.Logs.Contains("mainapp: MainPage started"));
            var store = SQLite.Instance;
            store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.NextSceneKey, "Honey");
            store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.ResetLuaKey, false);
            test.Engine.Scenes.LoadScene("MainApp_Loading");
            RunUntil(() => test.Logs.Contains("honey: started") && SceneObject.Find("[MainAppLoading]") is null);
        }

        /// <summary>
        /// Checks the condition before each frame, so it runs none if it already holds. The limit
        /// is a minute of real time, whatever the game's clock does.
        /// </summary>
        private void RunUntil(Func<bool> condition)
        {
            var deadline = Stopwatch.StartNew();
            while (!condition())
            {
                if (deadline.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the game did not get there in a minute");
                test.RunFrame();
            }
        }

        /// <summary>
        /// Does <paramref name="act"/> and runs frames until <paramref name="done"/>; each frame's clock step is
        /// its real cost, at least one 60 Hz frame. The time passed, in ticks.
        /// </summary>
        public long TimeUntil(Action act, Func<bool> done)
        {
            Elapsed = 0;
            test.FrameTicks = DisplayFrameTicks;
            var frame = new Stopwatch();
            // Frames run inside the action are not counted: Tap runs one to move the pointer, and
            // Elapsed is still 0 when the loop begins.
            act();
            while (!done())
            {
                // The limit is on the summed clock steps, not on a separate stopwatch.
                if (Elapsed > TimeSpan.TicksPerSecond * 10) throw new TimeoutException("the level did not come up in 10 s");
                frame.Restart();
                test.RunFrame();
                // A 4 ms frame counts as 16.67 ms, a 40 ms frame as 40 ms. The cost also becomes
                // the next frame's clock step, so the game's timers advance by what the previous
                // frame took.
                var cost = Math.Max(DisplayFrameTicks, frame.Elapsed.Ticks);
                Elapsed += cost;
                test.FrameTicks = cost;
            }
            return Elapsed;
        }

        public void Tap(SceneObject ui)
        {
            var corners = new Vector3[4];
            ((RectTransform)ui.Transform).GetWorldCorners(corners);
            // Opposite corners 0 and 2 average to the centre of the element. No camera is passed,
            // as the menus and the map are on overlay canvases.
            var at = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2);
            Input.MovePointer(at);
            // The pointer rests on the target for one frame before the click. No frame follows the
            // click here, so the caller's first frame is the one that can handle it.
            test.RunFrame();
            Input.Click(0, at);
        }

        /// <summary>Runs <paramref name="frames"/> frames of play, swiping a found move whenever the board is quiet; ms per frame.</summary>
        public double PlayFrames(int frames, List<Quad>? snapshot)
        {
            // Runs only around RunFrame, so finding moves, queueing input and taking the snapshot
            // are left out of the cost.
            var clock = new Stopwatch();
            var swipe = new Queue<Action>();
            for (var i = 0; i < frames; i++)
            {
                // A new swipe is sought only when the last one is fully played out and the board
                // accepts input; otherwise the frame just lets pieces fall and burst.
                if (swipe.Count == 0 && Manager is { GameStatus: GameState.Playing, findMatchesStarted: false, DragBlocked: false }) QueueMove(swipe);
                // One input step per frame, so a swipe takes seven frames: move, press, four
                // drags, release.
                if (swipe.Count > 0) swipe.Dequeue()();
                clock.Start();
                test.RunFrame();
                clock.Stop();
                if (snapshot is not null && i == frames / 2) Snapshot(snapshot);
            }
            return clock.Elapsed.TotalMilliseconds / frames;
        }

        private void QueueMove(Queue<Action> swipe)
        {
            var board = Manager.field!;
            // Without a move the queue stays empty, and PlayFrames asks again on the next quiet
            // frame.
            if (AI.THIS?.FindMove(Manager, board) is not { } move) return;
            var columns = board.fieldData.maxCols;
            // Cells are numbered row by row: with 9 columns, cell 32 is column 5, row 3.
            int col = move.MoverCell % columns, row = move.MoverCell / columns;
            // Only square moves give Y in the sense in which rows are counted; for the other kinds
            // it is negated to get the row step.
            var step = move.Kind == MoveKind.Square ? new Vector2(move.Direction.X, move.Direction.Y) : new Vector2(move.Direction.X, -move.Direction.Y);
            if (board.GetSquare(col + (int)step.X, row + (int)step.Y) is not { } target) return;
            // Both points are worked out now and kept by the queued actions, which holds good
            // because the board is at rest when a swipe is queued.
            var from = Screen(board.squaresArray[move.MoverCell]!.Transform.Position);
            var to = Screen(target.Transform.Position);
            swipe.Enqueue(() => Input.MovePointer(from));
            swipe.Enqueue(() => Input.PressButton(0));
            for (var i = 1; i <= 4; i++)
            {
                // Declared inside the loop so that each action keeps its own point, at 0.25, 0.5,
                // 0.75 and 1 of the way; the last lies on the target square.
                var at = Vector2.Lerp(from, to, i / 4f);
                swipe.Enqueue(() => Input.MovePointer(at));
            }
            swipe.Enqueue(() => Input.ReleaseButton(0));
        }

        private static Vector2 Screen(Vector3 world)
        {
            var screen = Camera.Main!.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }

        /// <summary>Every visible sprite of the world and every image of the overlay canvases, as drawn this frame.</summary>
        private void Snapshot(List<Quad> quads)
        {
            var camera = Camera.Main!;
            // The orthographic size is half the visible height in world units: a size of 6.4 gives
            // 1280 / 12.8 = 100 pixels per unit.
            var pixelsPerUnit = 1280 / (2 * camera.OrthographicSize);
            foreach (var renderer in test.Engine.FindObjectsOfType<SpriteRenderer>())
            {
                if (!renderer.IsVisible || renderer.Sprite is not { } sprite) continue;
                var centre = camera.WorldToScreenPoint(renderer.Transform.Position);
                var scale = renderer.Transform.LossyScale;
                // Source pixels become world units, then frame pixels: 128 pixels at 100 per unit,
                // scaled by 0.5 and shown at 100 pixels per unit, are 64 wide. Mirrored objects
                // have a negative scale, so the absolute value keeps the size positive.
                var width = sprite.Rect.Width / sprite.PixelsPerUnit * Math.Abs(scale.X) * pixelsPerUnit;
                var height = sprite.Rect.Height / sprite.PixelsPerUnit * Math.Abs(scale.Y) * pixelsPerUnit;
                // Screen Y grows upwards but raylib's grows downwards: a centre at Y 1000 with
                // height 64 has its top at 1280 - 1000 - 32 = 248.
                quads.Add(new Quad(sprite.Texture, Source(sprite),
                    new Rectangle(centre.X - width / 2, 1280 - centre.Y - height / 2, width, height)));
            }
            foreach (var image in test.Engine.FindObjectsOfType<UIImage>())
            {
                if (!image.IsActiveAndEnabled || image.Sprite is not { } sprite) continue;
                var corners = new Vector3[4];
                ((RectTransform)image.Transform).GetWorldCorners(corners);
                // Corners of overlay images are already in frame pixels, so no camera is involved;
                // corner 0 is bottom left and corner 2 top right, whose Y is flipped to give the
                // top edge.
                quads.Add(new Quad(sprite.Texture, Source(sprite),
                    new Rectangle(corners[0].X, 1280 - corners[2].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y)));
            }
            SnapshotTexts(quads);
        }

        private void SnapshotTexts(List<Quad> quads)
        {
            foreach (var text in test.Engine.FindObjectsOfType<Text>())
            {
                if (!text.IsActiveAndEnabled || text.Value.Length == 0) continue;
                var corners = new Vector3[4];
                ((RectTransform)text.Transform).GetWorldCorners(corners);
                // The height holds the font size rather than the box's height, since RawLoop reads
                // it as the text size.
                quads.Add(new Quad(null, default, new Rectangle(corners[0].X, 1280 - corners[2].Y, corners[2].X - corners[0].X, text.FontSize), text.Value));
            }
        }

        /// <summary>
        /// Flips the sprite's rectangle from a bottom-left to a top-left origin: Y 100 and height
        /// 64 in a texture 1024 high start at row 860.
        /// </summary>
        private static Rectangle Source(Kelvane.Engine.Assets.Sprite sprite) =>
            new(sprite.Rect.X, sprite.Texture.Height - sprite.Rect.Y - sprite.Rect.Height, sprite.Rect.Width, sprite.Rect.Height);
    }

    /// <summary>The peer: the same quads by hand with raylib's own sprite call, each atlas uploaded once.</summary>
    private sealed class RawLoop(RaylibWindow window) : IDisposable
    {
        /// <summary>
        /// Created with the object, so the window must already be open.
        /// </summary>
        private readonly RenderTexture2D _frame = LoadRenderTexture(720, 1280);
        private readonly Dictionary<EngineTexture, Raylib_cs.Texture2D> _textures = [];
        private (Raylib_cs.Texture2D Texture, Rectangle Source, Rectangle Target)[] _quads = [];
        private (string Text, Vector2 At, float Size)[] _texts = [];
        private Raylib_cs.Font _font;

        public void Prepare(List<Quad> quads)
        {
            _font = GetFontDefault();
            // Text entries have no texture, so they are filtered out before Upload is reached.
            _quads = [.. quads.Where(q => q.Text is null).Select(q => (Upload(q.Texture!), q.Source, q.Target))];
            _texts = [.. quads.Where(q => q.Text is not null).Select(q => (q.Text!, new Vector2(q.Target.X, q.Target.Y), q.Target.Height))];
        }

        private Raylib_cs.Texture2D Upload(EngineTexture texture)
        {
            // Sprites sharing an atlas share one upload, which also lets raylib batch neighbouring
            // draws of it.
            if (_textures.TryGetValue(texture, out var uploaded)) return uploaded;
            // The pixels need pinning only during the call, which copies them to the graphics
            // card. The image struct merely borrows managed memory and so must not be passed to
            // UnloadImage.
            fixed (byte* data = texture.RawPixelData)
            {
                uploaded = LoadTextureFromImage(new Raylib_cs.Image
                {
                    Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
            SetTextureFilter(uploaded, TextureFilter.Bilinear);
            return _textures[texture] = uploaded;
        }

        public void Frame()
        {
            BeginTextureMode(_frame);
            ClearBackground(new RaylibColor(41, 51, 115, 255));
            foreach (var (texture, source, target) in _quads) DrawTexturePro(texture, source, target, Vector2.Zero, 0, RaylibColor.White);
            foreach (var (text, at, size) in _texts) DrawTextEx(_font, text, at, size, 1, RaylibColor.Black);
            EndTextureMode();
            BeginDrawing();
            ClearBackground(RaylibColor.Black);
            var scale = window.Scale;
            // Render textures are stored bottom up, so the negative source height turns the
            // picture upright. At a scale of 0.625 the frame covers 450 x 800.
            DrawTexturePro(_frame.Texture, new Rectangle(0, 0, 720, -1280),
                new Rectangle(window.Offset.X, window.Offset.Y, 720 * scale, 1280 * scale), Vector2.Zero, 0, RaylibColor.White);
            EndDrawing();
        }

        public void Dispose()
        {
            // The default font isn't unloaded here because raylib owns it and frees it with the
            // window.
            foreach (var texture in _textures.Values) UnloadTexture(texture);
            UnloadRenderTexture(_frame);
        }
    }
}
