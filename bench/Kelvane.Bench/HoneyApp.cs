using System.Diagnostics;
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Level;
using Kelvane.App;
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Signing;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Raylib;
using Kelvane.Engine.Timing;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using SQLiteExtension;

namespace Kelvane.Bench;

/// <summary>
/// The program's home app run in-process in a real window on the wall clock, as the program runs it (its own
/// setup over content built from the repository's content/, offline, the phone platform), with pointer input
/// injected the way a user taps and swipes.
/// </summary>
internal sealed class HoneyApp : IDisposable
{
    private static readonly TimeSpan RealTimeout = TimeSpan.FromSeconds(60);

    private readonly TempDirectory _folder;
    private readonly RaylibDevices _devices;
    private readonly AppSetup _setup;
    private readonly Queue<Action> _steps = new();
    private readonly Stopwatch _run = Stopwatch.StartNew();
    private readonly FramePacer _pacer;

    private HoneyApp(TempDirectory folder, GameEngine engine, RaylibDevices devices, AppSetup setup)
    {
        _folder = folder;
        Engine = engine;
        _devices = devices;
        _setup = setup;
        _pacer = new FramePacer(engine, _run, fixedStep: false);
    }

    public GameEngine Engine { get; }

    public RaylibWindow Window => _devices.Window;

    public IRenderBackend Renderer => _devices.Renderer;

    public LevelManager Manager => LevelManager.THIS ?? throw new InvalidOperationException("no level manager");

    public LevelMapView Map =>
        SceneObject.Find("Honey")!.Transform.Find("Map/Levels")!.SceneObject.GetComponent<LevelMapView>()!;

    private InputInjector Input => InputSystem.For(Engine).Injector;

    /// <summary>
    /// Builds the content, opens the window and launches the program up to the main page; null (with the reason)
    /// when no window can be opened.
    /// </summary>
    public static HoneyApp? Launch(TextWriter output, out string reason)
    {
        var folder = new TempDirectory();
        var content = BuildContent(folder, output);
        // As the program starts: the component scan and the font search begin on workers before the engine.
        AppAssemblies.ScanComponentTypesInBackground();
        Font.FindDefaultInBackground();
        var engine = new GameEngine(new WallClock());
        engine.Log.AddSink(new ErrorsToConsole());
        var devices = RaylibDevices.Open(engine, new WindowOptions { Width = 450, Height = 800 }, out reason, withAudio: false);
        if (devices is null)
        {
            engine.Dispose();
            folder.Dispose();
            return null;
        }
        devices.WaitsForFrameRate = false;
        var options = new AppOptions(Headless: false, Frames: null, ExitAfterSeconds: null, ScreenshotPath: null,
            WindowWidth: 450, WindowHeight: 800, LogFile: null)
        {
            DataDirectory = folder.Combine("data"),
            Offline = true,
            Seed = 1,
        };
        var app = new HoneyApp(folder, engine, devices, AppSetup.Start(engine, options, content));
        app.RunUntil(() => SceneObject.Find("MainPage")?.Transform.Find("Apps/honey") is not null, "the main page");
        app.RunFrames(5);
        return app;
    }

    private static AppContent BuildContent(TempDirectory folder, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var built = folder.Combine("content");
        var key = folder.Combine("signing.pem");
        SigningKeyStore.CreateKey(key);
        var result = ContentBuild.Run(new BuildOptions(Path.Combine(RepositoryRoot(), "content"), built) { SigningKeyPath = key },
            TextWriter.Null);
        if (!result.Succeeded) throw new InvalidOperationException("content build failed: " + result.Error);
        output.WriteLine($"content built from content/ in {clock.Elapsed.TotalSeconds:F1} s");
        return new AppContent(Path.Combine(built, OutputLayout.Install), Path.Combine(built, OutputLayout.Resources),
            Path.Combine(built, OutputLayout.Server));
    }

    /// <summary>Taps the Honey tile on the main page and waits until the map is up and the loading page gone.</summary>
    public void OpenMap()
    {
        Tap(SceneObject.Find("MainPage")!.Transform.Find("Apps/honey")!.SceneObject);
        RunUntil(() => SceneObject.Find("Honey") is not null && SceneObject.Find("[MainAppLoading]") is null
                       && LevelManager.THIS is { GameStatus: GameState.Map }, "the level map");
        RunFrames(5);
    }

    /// <summary>Marks every level before <paramref name="level"/> as beaten, so the map opens it.</summary>
    public void Unlock(int level)
    {
        for (var before = 1; before < level; before++) Engine.Preferences.SetInt(LevelManager.StarsKey(before), 1);
        Map.Refresh();
    }

    public bool MenuOpen(string menu) => MenuObject(menu).ActiveSelf;

    public SceneObject MenuButton(string menu, string button) => MenuObject(menu).Transform.Find("Panel/" + button)!.SceneObject;

    private static SceneObject MenuObject(string menu) => SceneObject.Find("Honey")!.Transform.Find("Menus/" + menu)!.SceneObject;

    /// <summary>The board is in play and takes a swipe.</summary>
    public bool Playable => LevelManager.THIS is { GameStatus: GameState.Playing, findMatchesStarted: false, DragBlocked: false };

    public bool InPlay => LevelManager.THIS is { GameStatus: GameState.Playing or GameState.Tutorial };

    /// <summary>Taps <paramref name="ui"/>: the pointer moved over it for a frame, then pressed and released.</summary>
    public void Tap(SceneObject ui)
    {
        QueueTap(ui);
        while (_steps.Count > 0 || Input.Pending > 0) RunFrame();
        RunFrames(2);
    }

    /// <summary>Queues a tap on <paramref name="ui"/>; the frame that presses is the tap's last queued step.</summary>
    public void QueueTap(SceneObject ui)
    {
        var at = ScreenCentre((RectTransform)ui.Transform);
        _steps.Enqueue(() => Input.MovePointer(at));
        _steps.Enqueue(() => Input.Click(0, at));
    }

    /// <summary>True while queued input is still to be given.</summary>
    public bool InputQueued => _steps.Count > 0 || Input.Pending > 0;

    /// <summary>
    /// Queues a swipe of the move finder's next move (press, a held frame, the pointer across in four frames,
    /// release); false when it has none.
    /// </summary>
    public bool QueueFoundMove()
    {
        var manager = Manager;
        var board = manager.field!;
        if (AI.THIS?.FindMove(manager, board) is not { } move) return false;
        var columns = board.fieldData.maxCols;
        int col = move.MoverCell % columns, row = move.MoverCell / columns;
        var step = move.Kind == MoveKind.Square
            ? new Vector2(move.Direction.X, move.Direction.Y)
            : new Vector2(move.Direction.X, -move.Direction.Y);
        var from = WorldToScreen(board.squaresArray[move.MoverCell]!.Transform.Position);
        var to = WorldToScreen(board.GetSquare(col + (int)step.X, row + (int)step.Y)!.Transform.Position);
        _steps.Enqueue(() => Input.MovePointer(from));
        _steps.Enqueue(() => Input.PressButton(0));
        _steps.Enqueue(() => { });
        for (var i = 1; i <= 4; i++)
        {
            var at = Vector2.Lerp(from, to, i / 4f);
            _steps.Enqueue(() => Input.MovePointer(at));
        }
        _steps.Enqueue(() => Input.ReleaseButton(0));
        return true;
    }

    /// <summary>
    /// Frames wait for the engine's frame rate as the program's own loop makes them wait (its frame pacer), so
    /// times measured are what a user sees; off, frames run back to back.
    /// </summary>
    public bool Paced { get; set; }

    /// <summary>Gives this frame's queued input, then runs the frame (and waits for the next when paced).</summary>
    public void RunFrame()
    {
        if (_steps.TryDequeue(out var step)) step();
        var frameStart = _run.Elapsed;
        Engine.RunFrame();
        if (Paced) _pacer.WaitForNextFrame(frameStart);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws naming <paramref name="what"/> when it never does.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > RealTimeout) throw new TimeoutException($"{what} did not come within {RealTimeout.TotalSeconds} s");
            RunFrame();
        }
    }

    private static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2);
    }

    private static Vector2 WorldToScreen(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kelvane.sln"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kelvane.sln not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        SQLite.Instance.CloseDB();
        Engine.Shutdown();
        _setup.Dispose();
        _devices.Dispose();
        Engine.Dispose();
        _folder.Dispose();
    }

    /// <summary>Each distinct error or exception of the run goes to the console once; the app's chatter does not.</summary>
    private sealed class ErrorsToConsole : ILogSink
    {
        private readonly HashSet<string> _seen = [];

        public void Write(in LogEntry entry)
        {
            if (entry.Type is LogType.Error or LogType.Exception && _seen.Add(entry.Text))
                Console.Error.WriteLine($"app {entry.Type}: {entry.Text}");
        }
    }
}
