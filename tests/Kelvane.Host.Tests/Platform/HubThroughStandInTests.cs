/*
 * Runs the plugin hub against a simulated device SDK and checks ads, network state, album,
 * permission, banner size and analytics end to end. Each test calls Start, which can change the
 * device settings before the SDK is installed, and then acts on the hub. Most answers come back
 * through callbacks after some frames or seconds, so tests advance the engine before asserting.
 * The simulated device's screen, ads and folders are read through _sdk.
 */
using Kelvane.DeviceSdk.Settings;
using Kelvane.Engine.Assets;
using Kelvane.TestSupport;
using DeviceStandIn = Kelvane.DeviceSdk.DeviceSdk;

namespace Kelvane.Host.Tests.Platform;

/// <summary>The hub driven through the phone SDK stand-in, as the program runs it.</summary>
public sealed class HubThroughStandInTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly TempDirectory _data = new();
    private readonly DeviceSettings _settings = new();
    private PluginManager _hub = null!;
    /// <summary>
    /// Null until Start has run, so Dispose can cope with a test that failed before installing the
    /// SDK.
    /// </summary>
    private DeviceStandIn? _sdk;

    /// <summary>
    /// The order matters: data path and settings are in place before Install receives them, and the
    /// hub is first created when the SDK is there to answer it.
    /// </summary>
    private void Start(Action<DeviceSettings>? configure = null)
    {
        _test.Engine.Platform.PersistentDataPath = _data.Path;
        configure?.Invoke(_settings);
        _sdk = DeviceStandIn.Install(_test.Engine, _settings);
        _hub = PluginManager.Instance;
        // Lines of key=value texts; the interstitial test expects the second value as its alert.
        _hub.english = new TextAsset("pluginmanager_en", "Ad_Unlock_NoNetwork=No network\nAds_loading_problem=Ads could not load\n");
    }

    public void Dispose()
    {
        // The SDK goes before the engine it was installed on, and the folder last, because the
        // engine's data path points into it.
        _sdk?.Dispose();
        _test.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_and_closing_it_clears_the_mark()
    {
        Start();
        var paid = new List<string>();
        // True means that the request was taken up, not that the reward was paid; the payment
        // comes through the callback while time runs.
        Assert.True(_hub.ShowRewardAdOrShowCrossIfRewardNotReady((i, a, s) => paid.Add($"{i}:{a}:{s}")));
        _test.RunSeconds(7);
        Assert.Equal(["Reward:1:False"], paid);
        // Payment and closing are separate steps: the ad still counts as shown after paying, until
        // the player closes it and frames have run.
        Assert.True(_hub.CheckAdIsShowed(AdType.AdTypeRewardedAds));
        _sdk!.Ads.CloseFullScreen();
        _test.RunFrames(2);
        Assert.False(_hub.CheckAdIsShowed(AdType.AdTypeRewardedAds));
    }

    [Fact]
    public void A_video_error_pays_RewardCross_when_the_substitute_closes()
    {
        // A failing rewarded video makes the hub show a substitute ad. The status is Crossing
        // while that ad is open, and nothing is paid until it closes.
        Start(s => s.ads.rewarded.fill = "fail");
        var paid = new List<string>();
        _hub.OnAdsRewardHandler += (i, a, s) => paid.Add($"h:{i}:{a}:{s}");
        Assert.True(_hub.ShowRewardAdOrShowCrossIfRewardNotReady((i, a, s) => paid.Add($"a:{i}:{a}:{s}")));
        _test.RunSeconds(2);
        Assert.Equal(RequestRewardAdStatus.RequestRewardAdStatusCrossing, _hub.rewardStatus);
        Assert.NotNull(_sdk!.Screen.FullScreenAd);
        _sdk.Ads.CloseFullScreen();
        _test.RunFrames(2);
        // The prefixes tell the two listeners apart: the callback passed with the request ("a") is
        // called before the general event handler ("h"), once each.
        Assert.Equal(["a:RewardCross:1:False", "h:RewardCross:1:False"], paid);
    }

    [Fact]
    public void Interstitial_no_fill_retries_behind_the_loading_view_then_alerts()
    {
        Start(s => s.ads.interstitial.fill = "nofill");
        var answers = new List<bool>();
        _hub.ShowInterstitialRewardAd(answers.Add);
        // Half a second in, the loading view still covers the retries; five seconds later the hub
        // has given up, answered false once, hidden the view and raised one alert.
        _test.RunSeconds(0.5);
        Assert.True(_sdk!.Screen.LoadingVisible);
        _test.RunSeconds(5);
        Assert.Equal([false], answers);
        Assert.False(_sdk.Screen.LoadingVisible);
        Assert.Equal(["Ads could not load"], _sdk.Screen.Alerts);
    }

    [Fact]
    public void The_network_answer_follows_the_device_settings()
    {
        Start(s => s.online = false);
        string? got = null;
        _hub.AddNetworkCheckCallBack(m => got = m);
        _test.RunFrames(3);
        // The answer arrives as the text "false", not as a bool, and after frames have run.
        Assert.Equal("false", got);
    }

    [Fact]
    public void Album_pick_permission_banner_analytics_and_album_save()
    {
        Start();
        File.WriteAllBytes(Path.Combine(_data.Path, "x.png"), [1]);
        // The album folder is created first because File.Copy does not create folders. Its one
        // picture is then the one the picker must return.
        Directory.CreateDirectory(_sdk!.AlbumFolder);
        File.Copy(Path.Combine(_data.Path, "x.png"), Path.Combine(_sdk.AlbumFolder, "a.png"));
        string? path = null;
        (bool, string)? perm = null;
        // The callbacks are set before the requests, as both answers are delivered during the
        // frames that follow.
        _hub.OnPickImageFromAlbum = p => path = p;
        _hub.OnPermissionAction = (g, c) => perm = (g, c);
        _hub.internalSDk.pickImageFromAlbum();
        _hub.RequestPermission();
        _test.RunFrames(3);
        Assert.Equal(Path.Combine(_sdk.AlbumFolder, "a.png"), path);
        Assert.Equal((true, "100"), perm);
        Assert.Equal(720, _hub.adsPlugin.GetBannerSize().Width);
        _hub.analyticsPlugin.SendEvent("e", new Dictionary<string, string> { ["k"] = "v" });
        Assert.Contains("\"k\":\"v\"", File.ReadAllText(_sdk.AnalyticsFile));
        var saved = _hub.sharePlugin.SaveImage("shots", [1, 2, 3], 3);
        // SaveImage returns the path of the stored file, which must lie inside the album folder.
        Assert.NotNull(saved);
        Assert.StartsWith(_sdk.AlbumFolder, saved);
    }

    /// <summary>
    /// The cases are a length of zero, an empty array, a length beyond the three bytes, a negative
    /// length, and a folder name that leads out of the album.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, 0, "shots")]
    [InlineData(new byte[0], 0, "shots")]
    [InlineData(new byte[] { 1, 2, 3 }, 4, "shots")]
    [InlineData(new byte[] { 1, 2, 3 }, -1, "shots")]
    [InlineData(new byte[] { 1, 2, 3 }, 3, "../outside")]
    public void An_album_save_that_writes_nothing_reports_failure(byte[] bytes, int length, string dir)
    {
        Start();
        var outcome = new List<string>();
        _hub.OnImageSaveSuccessed = () => outcome.Add("saved");
        _hub.OnImageSaveFailed = () => outcome.Add("failed");
        // The null comes back at once, while the failure callback is checked after frames have
        // run.
        Assert.Null(_hub.sharePlugin.SaveImage(dir, bytes, length));
        _test.RunFrames(2);
        Assert.Equal(["failed"], outcome);
        // Passes if the album folder was never made or exists without files, so creating the
        // folder alone is no failure.
        Assert.False(Directory.Exists(_sdk!.AlbumFolder) && Directory.EnumerateFiles(_sdk.AlbumFolder, "*", SearchOption.AllDirectories).Any());
    }
}
