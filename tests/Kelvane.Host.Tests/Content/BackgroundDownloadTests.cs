/*
 * Tests the background download of sub-apps against a loopback content server, from the request
 * through unpacking to the final report. Start hands a list to the updater, the singleton
 * background downloader works through it in order, and its callbacks fill _bg and _bgProgress.
 * Foreground reports go to the fixture's own lists, so tests can tell which side was told.
 * Transfers need real time, so tests run frames until the expected number of reports is in, and
 * often a few more to catch a surplus one.
 */
using Kelvane.Content;
using Kelvane.Engine.Logging;

namespace Kelvane.Host.Tests.Content;

public sealed class BackgroundDownloadTests : IDisposable
{
    private readonly ContentServerFixture _f = new();
    private readonly List<string> _bg = [];
    private readonly List<float> _bgProgress = [];

    public BackgroundDownloadTests()
    {
        var background = AppBackgroundDownload.Instance;
        background.OnBGDComplete = app => _bg.Add("complete:" + app);
        background.OnBGDFail = app => _bg.Add("fail:" + app);
        background.OnBGDProgress = _bgProgress.Add;
    }

    public void Dispose()
    {
        // The background list has to stop before the fixture closes the server and the engine it
        // works with.
        AppBackgroundDownload.Instance.BGDCancelDownload();
        _f.Dispose();
    }

    /// <summary>
    /// Publishes an app as a package with one file, plus its list. The file's text is the app name,
    /// so the content shows which app was unpacked.
    /// </summary>
    private void ServeApp(string name)
    {
        _f.ServePackage(name + ".zip", TestZip.Package(new Dictionary<string, string> { [name + "/a.png"] = name }));
        _f.Serve(name + ".txt", ContentServerFixture.Line("mainappraw/" + name + "/a.png", name));
    }

    /// <summary>
    /// Gives every app the version "0" as text, which is accepted as a number.
    /// </summary>
    private void Start(string[] names, int flags, string abPath = "mainapp/", string rawPath = "mainappraw/") =>
        _f.Updater.BGDDownloadSonApp(names, names.Select(_ => (object?)"0").ToList(), flags, abPath, rawPath);

    private bool RunUntil(Func<bool> condition) => _f.Engine.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    [Fact]
    public void Apps_are_fetched_one_after_the_other_into_the_given_folder()
    {
        ServeApp("s1");
        ServeApp("s2");

        Start(["s1", "s2"], (int)DownloadFileEnum.ABFile);
        Assert.True(RunUntil(() => _bg.Count == 2));
        _f.Engine.RunFrames(3);

        Assert.Equal(["complete:s1", "complete:s2"], _bg);
        Assert.Equal("s2", File.ReadAllText(_f.Data("mainapp/s2/a.png")));
        Assert.True(AppBackgroundDownload.Instance.IsInstalled("s1", 2, "mainapp/", "mainappraw/"));
        // The archive is deleted once it has been unpacked.
        Assert.False(File.Exists(_f.Data("s1.zip")));
        Assert.Equal("", AppBackgroundDownload.Instance.getNowDownloadingApp());
        Assert.Contains("/" + _f.Root + "s1.txt", _f.RequestedPaths);
        Assert.Equal(["download_start", "download_completed", "download_start", "download_completed"],
            _f.Services.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_list_started_from_the_completion_report_runs_alone_after_the_report()
    {
        ServeApp("s1");
        ServeApp("s2");
        ServeApp("s3");
        var background = AppBackgroundDownload.Instance;
        background.OnBGDComplete = app =>
        {
            _bg.Add("complete:" + app);
            // Starts a new list while the report for the old one is still running. The "now:"
            // entry comes out empty, which shows that the new list waits until the callback has
            // returned.
            if (app == "s1") Start(["s2", "s3"], (int)DownloadFileEnum.ABFile);
            if (app == "s1") _bg.Add("now:" + background.getNowDownloadingApp());
        };

        Start(["s1"], (int)DownloadFileEnum.ABFile);
        Assert.True(RunUntil(() => _bg.Count == 4));
        _f.Engine.RunFrames(10);

        Assert.Equal(["complete:s1", "now:", "complete:s2", "complete:s3"], _bg);
        // One request for s2 shows that the nested start did not run the list twice.
        Assert.Equal(1, _f.RequestedPaths.Count(p => p.EndsWith("/s2.zip", StringComparison.Ordinal)));
        Assert.True(background.IsInstalled("s3", 2, "mainapp/", "mainappraw/"));
        Assert.Equal("", background.getNowDownloadingApp());
    }

    [Fact]
    public void A_list_whose_apps_are_all_installed_starts_nothing()
    {
        // A list file and an unpacked folder make s1 count as installed, so nothing is requested
        // from the server.
        _f.Dir.Write("data/s1.txt", "a|b");
        Directory.CreateDirectory(_f.Data("mainapp/s1"));
        Start(["s1"], (int)DownloadFileEnum.ABFile);
        _f.Engine.RunFrames(3);
        Assert.Contains("nothing to download", _f.Engine.Logs.Texts(LogType.Info));
        Assert.Empty(_f.Server.Requests);
    }

    [Fact]
    public void Flags_6_fetch_the_package_once_unpack_it_twice_and_report_both_spans()
    {
        ServeApp("s1");

        Start(["s1"], (int)(DownloadFileEnum.ABFile | DownloadFileEnum.RawFile), "ab/", "raw/");
        Assert.True(RunUntil(() => _bg.Count == 1));

        Assert.Equal(["complete:s1"], _bg);
        Assert.Equal("s1", File.ReadAllText(_f.Data("ab/s1/a.png")));
        Assert.Equal("s1", File.ReadAllText(_f.Data("raw/s1/a.png")));
        Assert.Equal(1, _f.RequestedPaths.Count(p => p.EndsWith("/s1.zip")));
        // Progress has two spans, one for each target folder: 0 to 0.4 for the first and 0.5 to
        // 0.9 for the second, with 1 as the closing value.
        Assert.Contains(0.4f, _bgProgress);
        Assert.Contains(0.9f, _bgProgress, new ToleranceComparer());
        Assert.Equal(1f, _bgProgress[^1]);
        // Splits the values at the first one above 0.4. The rest must lie in the second span,
        // except the last, which is the final 1.
        var firstHalf = _bgProgress.TakeWhile(p => p <= 0.4f + 1e-6).ToList();
        Assert.All(firstHalf, p => Assert.InRange(p, 0f, 0.4f + 1e-6f));
        Assert.All(_bgProgress.Skip(firstHalf.Count).SkipLast(1), p => Assert.InRange(p, 0.5f - 1e-6f, 0.9f + 1e-6f));
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5;

        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void The_same_names_keep_the_running_list_and_another_order_restarts_it()
    {
        ServeApp("s1");
        ServeApp("s2");
        Start(["s1", "s2"], (int)DownloadFileEnum.ABFile);
        var first = AppBackgroundDownload.Instance.getDownloadSubappList();

        Start(["s1", "s2"], (int)DownloadFileEnum.ABFile);
        // The same names in the same order leave the running list object in place. Reversing them
        // builds a new list that begins with s2.
        Assert.Same(first, AppBackgroundDownload.Instance.getDownloadSubappList());

        Start(["s2", "s1"], (int)DownloadFileEnum.ABFile);
        Assert.NotSame(first, AppBackgroundDownload.Instance.getDownloadSubappList());
        Assert.Equal("s2", AppBackgroundDownload.Instance.getNowDownloadingApp());
    }

    [Fact]
    public void A_foreground_request_for_the_app_being_fetched_joins_it_without_a_second_download()
    {
        ServeApp("s1");
        ServeApp("s2");
        Start(["s1", "s2"], (int)DownloadFileEnum.ABFile);

        _f.Updater.DownloadSonApp("s1", 0);
        Assert.True(RunUntil(() => _bg.Contains("complete:s2")));
        _f.Engine.RunFrames(3);

        // The foreground request takes over the report for s1: it arrives in the fixture's calls
        // and is missing from _bg, while s2 stays a background app. The package is still fetched
        // once.
        Assert.Equal(["complete:s1"], _f.Calls);
        Assert.Equal(1f, _f.Progress[^1]);
        Assert.Equal(1, _f.RequestedPaths.Count(p => p.EndsWith("/s1.zip")));
        Assert.Equal(["complete:s2"], _bg);
    }

    [Fact]
    public void A_package_that_fails_its_descriptor_drops_the_whole_list()
    {
        ServeApp("s2");
        _f.Serve("s1.txt", ContentServerFixture.Line("mainappraw/s1/a.png", "x"));
        _f.Serve("s1.zip", "not a zip");
        // The descriptor carries the hash of other content, so the check fails after the download.
        // The failure ends the whole list: s2 is never requested and s1 leaves no list file
        // behind.
        _f.Serve("s1.zip.txt", Util.md5("a different zip") + "|9");

        Start(["s1", "s2"], (int)DownloadFileEnum.ABFile);
        Assert.True(RunUntil(() => _bg.Count == 1));
        _f.Engine.RunFrames(5);

        Assert.Equal(["fail:s1"], _bg);
        Assert.Null(AppBackgroundDownload.Instance.getDownloadSubappList());
        Assert.False(File.Exists(_f.Data("s1.txt")));
        Assert.DoesNotContain(_f.RequestedPaths, p => p.Contains("s2"));
        Assert.Equal("download_fail", _f.Services.Events[^1].Name);
    }

    /// <summary>
    /// Covers a bad app name, a folder that climbs out and an absolute folder. Each is reported as
    /// a failure of the app before any request is sent.
    /// </summary>
    [Theory]
    [InlineData("..", "mainapp/")]
    [InlineData("s1", "../../")]
    [InlineData("s1", "/tmp/")]
    public void Names_and_folders_that_could_leave_the_data_directory_are_refused(string name, string abPath)
    {
        Start([name], (int)DownloadFileEnum.ABFile, abPath);
        _f.Engine.RunFrames(3);
        Assert.Equal(["fail:" + name], _bg);
        Assert.Empty(_f.Server.Requests);
    }

    [Fact]
    public void Entries_whose_version_is_not_a_number_are_skipped()
    {
        ServeApp("s2");
        // "v1" cannot be read as a number, so s1 is skipped with a warning, while the 0.0 of s2 is
        // accepted and the list goes on.
        _f.Updater.BGDDownloadSonApp(["s1", "s2"], ["v1", 0.0], (int)DownloadFileEnum.ABFile, "mainapp/", "");
        Assert.True(RunUntil(() => _bg.Count == 1));
        Assert.Equal(["complete:s2"], _bg);
        Assert.Contains("BGDDownloadSonApp: version 'v1' of s1 is not a number; the app is skipped",
            _f.Engine.Logs.Texts(LogType.Warning));
    }

    [Fact]
    public void A_script_passes_the_names_and_versions_as_tables()
    {
        ServeApp("s2");
        using var lua = new Kelvane.Lua.LuaState();
        LuaBindings.Register(lua);
        lua["updater"] = _f.Updater;
        // Doubled braces become the single braces of Lua tables. The call repeats the previous
        // test from a script and must give the same report and warning.
        lua.DoString($"updater:BGDDownloadSonApp({{'s1', 's2'}}, {{'v1', 0}}, {(int)DownloadFileEnum.ABFile}, 'mainapp/', '')");
        Assert.True(RunUntil(() => _bg.Count == 1));
        Assert.Equal(["complete:s2"], _bg);
        Assert.Contains("BGDDownloadSonApp: version 'v1' of s1 is not a number; the app is skipped",
            _f.Engine.Logs.Texts(LogType.Warning));
    }
}
