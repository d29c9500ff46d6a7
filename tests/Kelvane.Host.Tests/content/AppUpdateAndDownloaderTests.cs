/*
 * Tests the app updater, a scene component reached through a static Instance, on a test engine
 * whose install and data paths lie in a temporary folder. The tests cover the single instance,
 * unpacking of the install packages, and completion reports through OnComplete. Instance and
 * AppConst are shared by the whole process, so the class joins a collection, whose tests xUnit
 * runs one after another, and Dispose resets the configuration.
 */
using Kelvane.Content;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Storage;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Content;

[Collection(StaticStateCollection.Name)]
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
        // The duplicate's object is checked after one frame has run; the first instance must stay
        // in place.
        _engine.RunFrame();
        Assert.True(second.SceneObject.IsGone);
        Assert.Same(updater, AppUpdateAndDownloader.Instance);
    }

    [Fact]
    public void InitGame_unpacks_the_configured_version_and_reports_mainapp()
    {
        AppConst.SetConfig("""{"resVersion": 3}""");
        // Each package holds one file named and filled after itself: mainapp.zip contains
        // mainapp.zip.d/f with the text "mainapp.zip", which the last assertion looks for in the
        // data folder.
        foreach (var zip in LocalExtraction.Packages)
            _dir.Write("install/" + zip, TestZip.Package(new Dictionary<string, string> { [zip + ".d/f"] = zip }));
        _dir.Write("install/mainapp.txt", "a|b\n");
        var preferences = PreferenceStore.InDirectory(_dir.Combine("data"));
        var updater = AppUpdateAndDownloader.Instance;
        updater.Preferences = preferences;
        var completed = new List<string>();
        updater.OnComplete = completed.Add;

        updater.InitGame();
        // A run that does not complete within 20 seconds fails here, before the assertions on its
        // results.
        Assert.True(_engine.RunUntilReal(() => completed.Count > 0, TimeSpan.FromSeconds(20)));

        Assert.Equal(["mainapp"], completed);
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
            completed.Add(app);
            throw new InvalidOperationException("subscriber fault");
        };

        updater.InitSubApp();

        // The callback records the name before it throws, and no frame is run, so the report must
        // come within InitSubApp, which must also keep the exception from reaching the test.
        Assert.Equal(["AllSubApp"], completed);
        Assert.True(_engine.Logs.Contains("subscriber fault"));
    }
}
