using Kelvane.App;
using Kelvane.TestSupport;
using SQLiteExtension;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// One launch of the program in-process: a test engine on the manual clock, wired by the program's own setup
/// (headless, the Android platform, the phone SDK stand-in), then run frame by frame.
/// </summary>
public sealed class ProgramLaunch : IDisposable
{
    /// <summary>Real time allowed for work on sockets and worker threads (extraction, downloads).</summary>
    public static readonly TimeSpan RealTimeout = TimeSpan.FromSeconds(30);

    public const string MainCalled = "mainapp: Main started, version ";
    public const string InstalledVersion = "1 (install package)";

    /// <summary>What the loading scene's script prints once it has the scene to switch to.</summary>
    public const string LoadingPageReady = "mainapp: LoadingEntry started";
    public const string ServedVersion = "2 (from the content server)";

    private readonly AppSetup _setup;
    private bool _disposed;

    public ProgramLaunch(ShippedContent content, string dataDirectory, string? server = null, bool offline = false,
        string? serverTree = null, string? install = null, Action<TestEngine>? beforeSetup = null)
    {
        beforeSetup?.Invoke(Test);
        var options = new AppOptions(Headless: true, Frames: null, ExitAfterSeconds: null, ScreenshotPath: null,
            WindowWidth: 450, WindowHeight: 800, LogFile: null)
        {
            DataDirectory = dataDirectory,
            ServerUrl = server,
            Offline = offline,
            Seed = 1,
        };
        var locations = content.Locations(serverTree);
        _setup = AppSetup.Start(Test.Engine, options, install is null ? locations : locations with { Install = install });
    }

    public TestEngine Test { get; } = new();

    public RecordingLogSink Logs => Test.Logs;

    /// <summary>Runs frames until the log holds <paramref name="text"/>; false when it never came.</summary>
    public bool RunUntilLogged(string text) => Test.RunUntilReal(() => Logs.Contains(text), RealTimeout);

    /// <summary>What Lua printed so far, line by line (print goes to the engine log).</summary>
    public IReadOnlyList<string> Printed =>
        [.. Logs.Entries.Where(e => e.Type == Kelvane.Engine.Logging.LogType.Info).Select(e => e.Text)];

    /// <summary>Runs until Lua printed <paramref name="line"/>; false when it never did.</summary>
    public bool RunUntilPrinted(string line) => Test.RunUntilReal(() => Printed.Contains(line), RealTimeout);

    /// <summary>
    /// Runs until Lua's <c>Main</c> has run (it prints as it starts and returns right after); the version it
    /// names.
    /// </summary>
    public string RunUntilMain()
    {
        var called = Test.RunUntilReal(() => Printed.Any(IsMainLine), RealTimeout);
        Assert.True(called, "Main was never called:\n" + string.Join('\n', Logs.Entries.Select(e => e.Text)));
        return Printed.First(IsMainLine)[MainCalled.Length..];
    }

    private static bool IsMainLine(string line) => line.StartsWith(MainCalled, StringComparison.Ordinal);

    /// <summary>
    /// Switches apps as the home app's scripts do: the target scene and the reset flag written to the key-value
    /// store, then the loading scene loaded; returns once the loading page handed over to its script.
    /// </summary>
    public void SwitchTo(string scene, bool resetLua)
    {
        var store = SQLite.Instance;
        store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.NextSceneKey, scene);
        store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.ResetLuaKey, resetLua);
        var pagesBefore = Printed.Count(l => l == LoadingPageReady);
        Test.Engine.Scenes.LoadScene(AppScenes.Loading);
        Assert.True(Test.RunUntilReal(() => Printed.Count(l => l == LoadingPageReady) > pagesBefore, RealTimeout),
            "the loading page never handed over to its script");
    }

    public int Count(string text) => Logs.Entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SQLite.Instance.CloseDB();
        Test.Engine.Shutdown();
        _setup.Dispose();
        Test.Dispose();
    }
}
