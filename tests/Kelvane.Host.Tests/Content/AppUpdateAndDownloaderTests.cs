/*
 * Exercises the updater singleton apart from real downloads: its lifetime, the first unpacking of
 * installed packages, completion reports, and the deletion, detection and cancelling of apps. The
 * constructor places the install and data folders side by side in one temporary directory, so
 * tests can also see whether anything outside the data folder was touched. Singletons and
 * configuration are process-wide, which is why Dispose resets the configuration as well as
 * removing the folder and the engine.
 */
using CustomDownloader;
using Kelvane.Content;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Storage;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Content;

public sealed class AppUpdateAndDownloaderTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempDirectory _dir = new();

    public AppUpdateAndDownloaderTests()
    {
        _engine.Engine.Platform.StreamingAssetsPath = _dir.Combine("install");
        _engine.Engine.Platform.PersistentDataPath = _dir.Combine("data");
    }

    public void Dispose()
    {
        // Puts the defaults back, so that the resVersion set by the unpacking test does not reach
        // tests in other classes.
        AppConst.SetConfig("{}");
        _dir.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void Instance_is_one_object_that_survives_scene_loads()
    {
        var updater = AppUpdateAndDownloader.Instance;
        Assert.True(AppUpdateAndDownloader.IsInited());
        Assert.Same(updater, AppUpdateAndDownloader.Instance);
        Assert.Equal("[AppUpdateAndDownloader]", updater.SceneObject.Name);

        var second = new SceneObject("second").AddComponent<AppUpdateAndDownloader>();
        // The surplus component's object is gone after one frame, and the first instance stays the
        // registered one.
        _engine.RunFrame();
        Assert.True(second.SceneObject.IsGone);
        Assert.Same(updater, AppUpdateAndDownloader.Instance);
    }

    [Fact]
    public void InitGame_unpacks_the_configured_version_and_reports_mainapp()
    {
        AppConst.SetConfig("""{"resVersion": 3}""");
        // Each package holds one file whose folder and text both carry the package name, so an
        // unpacked file tells which archive it came from.
        foreach (var zip in LocalExtraction.Packages)
            _dir.Write("install/" + zip, TestZip.Package(new Dictionary<string, string> { [zip + ".d/f"] = zip }));
        _dir.Write("install/mainapp.txt", "a|b\n");
        var preferences = PreferenceStore.InDirectory(_dir.Combine("data"));
        var updater = AppUpdateAndDownloader.Instance;
        updater.Preferences = preferences;
        var completed = new List<string>();
        updater.OnComplete = completed.Add;

        updater.InitGame();
        // Unpacking finishes in real time, so frames are run until the report arrives, for at most
        // 20 s.
        Assert.True(_engine.RunUntilReal(() => completed.Count > 0, TimeSpan.FromSeconds(20)));

        Assert.Equal(["mainapp"], completed);
        // A newly opened store reads the version back from disk, which shows that it was saved and
        // not just held in memory.
        Assert.Equal(3, PreferenceStore.InDirectory(_dir.Combine("data")).GetInt(LocalExtraction.MiniVersionKey));
        Assert.Equal("mainapp.zip", File.ReadAllText(_dir.Combine("data/mainapp.zip.d/f")));
    }

    [Fact]
    public void InitSubApp_reports_all_sub_apps_and_a_throwing_callback_is_logged()
    {
        var updater = AppUpdateAndDownloader.Instance;
        var completed = new List<string>();
        updater.OnComplete = app =>
        {
            // Records the app before throwing, so the test can see both that the report was made
            // and that the exception ended in the log instead of reaching the caller of
            // InitSubApp.
            completed.Add(app);
            throw new InvalidOperationException("subscriber fault");
        };

        updater.InitSubApp();

        Assert.Equal(["AllSubApp"], completed);
        Assert.True(_engine.Logs.Contains("subscriber fault"));
    }

    /// <summary>
    /// Writes everything an app can own: its list, three archives, and the plain and raw folders.
    /// </summary>
    private void WriteApp(string app)
    {
        foreach (var file in new[] { app + ".txt", app + "lua.zip", app + ".zip", app + "raw.zip", app + "/a/b.png", app + "raw/c.png" })
            _dir.Write("data/" + file, "x");
    }

    [Fact]
    public void DeleteApp_removes_the_apps_files_and_nothing_else()
    {
        WriteApp("sub");
        WriteApp("other");
        _dir.Write("data/data.db", "keep");

        // The upper-case key still removes the files of "sub", so app names are matched without
        // regard to case.
        AppUpdateAndDownloader.Instance.DeleteApp("SUB");

        var left = Directory.EnumerateFileSystemEntries(_dir.Combine("data")).Select(Path.GetFileName).Order();
        Assert.Equal(["data.db", "other", "other.txt", "other.zip", "otherlua.zip", "otherraw", "otherraw.zip"], left);
    }

    /// <summary>
    /// The names fall into two groups: path steps or separators, which could reach other folders,
    /// and the home app's own names. "MainApp" and "LUA" show that case does not get round the
    /// check, and "mainappraw" that the raw folder is covered too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("../data")]
    [InlineData("/")]
    [InlineData("mainapp")]
    [InlineData("MainApp")]
    [InlineData("lua")]
    [InlineData("LUA")]
    [InlineData("mainappraw")]
    public void DeleteApp_of_the_home_app_or_a_name_that_is_not_plain_deletes_nothing(string app)
    {
        WriteApp("sub");
        // Gives the harmful names something to hit: "a/b" would find this file, and ".." would
        // reach the one written next to the data folder.
        _dir.Write("data/a/b.txt", "keep");
        _dir.Write("keep.txt", "outside");
        foreach (var home in new[] { "mainapp.txt", "mainapp/comm.abpack", "mainappraw/x.png", "lua/lua.abpack", "lua.txt" })
            _dir.Write("data/" + home, "home");

        AppUpdateAndDownloader.Instance.DeleteApp(app);

        foreach (var home in new[] { "mainapp.txt", "mainapp/comm.abpack", "mainappraw/x.png", "lua/lua.abpack", "lua.txt" })
            Assert.True(File.Exists(_dir.Combine("data/" + home)), home);
        Assert.True(File.Exists(_dir.Combine("data/sub.txt")));
        Assert.True(File.Exists(_dir.Combine("data/a/b.txt")));
        Assert.True(File.Exists(_dir.Combine("keep.txt")));
        // A refused name is reported with exactly one error.
        Assert.Single(_engine.Logs.Texts(Kelvane.Engine.Logging.LogType.Error));
    }

    /// <summary>
    /// The list and the folder are both required; either one alone means not installed.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void An_app_is_installed_when_its_list_and_folder_exist(bool list, bool folder, bool installed)
    {
        if (list) _dir.Write("data/sub.txt", "a|b");
        if (folder) Directory.CreateDirectory(_dir.Combine("data/sub"));
        Assert.Equal(installed, AppUpdateAndDownloader.Instance.IsAppIsInstalled("sub"));
        Assert.False(AppUpdateAndDownloader.Instance.IsAppIsInstalled(".."));
    }

    [Fact]
    public void CancelDownload_stops_the_group_downloader_and_removes_it()
    {
        var group = DownloadSingleFiles.Instance;
        group.LoadAsset(new DownloadSingleFiles.Asset { _webUrl = "http://127.0.0.1:9/x", _localFile = _dir.Combine("x") });

        // Cancels before any frame has run. The frame that follows completes the removal of the
        // downloader's object, after which the singleton counts as not created.
        AppUpdateAndDownloader.Instance.CancelDownload();
        _engine.RunFrame();

        Assert.Equal(0, group.WaitingCount);
        Assert.True(group.SceneObject.IsGone);
        Assert.False(DownloadSingleFiles.IsInited());
    }
}
