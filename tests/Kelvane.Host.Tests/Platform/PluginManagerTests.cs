/*
 * Drives PluginManager through ad requests and SDK callbacks and checks what it answers, logs and
 * sends. Requests go straight to the hub, FakeSdk records the resulting calls and answers ShowAd
 * from its queue, and SDK events come back as JSON through Inbound, which also runs a frame. Much
 * of the behaviour depends on engine time and on state the hub keeps between calls, such as the
 * reward status, the ads now showing and the pending callback, so the order of steps inside a test
 * matters.
 */
using Kelvane.Engine.Assets;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Platform;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Platform;

public class PluginManagerTests : IDisposable
{
    private const string Alerts = "Ad_Unlock_NoNetwork=No network, try later\nAds_loading_problem=Ads could not load\n";

    /// <summary>
    /// One second is 10,000,000 ticks, so this is 200,000 ticks or 20 ms, fine enough for the timed
    /// tests to land just before and just after a limit.
    /// </summary>
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    private readonly FakeSdk _sdk;
    private readonly PluginManager _hub;

    public PluginManagerTests()
    {
        _sdk = new FakeSdk(_test.Engine);
        _hub = PluginManager.Instance;
        _hub.english = new TextAsset("pluginmanager_en", Alerts);
    }

    public void Dispose() => _test.Dispose();

    private void Inbound(string method, string text)
    {
        InboundMessages.Post(_test.Engine, PluginManager.ObjectName, method, text);
        // The frame gives the posted message its turn, so callers can assert as soon as this
        // returns.
        _test.RunFrame();
    }

    /// <summary>
    /// The type travels as its number, taken from the enum, so the tests follow the enum if its
    /// values change.
    /// </summary>
    private static string Ad(AdType type, string error = "") =>
        $$"""{"ad_type":{{(int)type}},"error_msg":"{{error}}","ad_id":"x1"}""";

    [Fact]
    public void A_second_reward_request_within_a_second_is_refused_without_touching_the_sdk()
    {
        Assert.True(_hub.ShowRewardAdOrShowCrossIfRewardNotReady());
        Assert.False(_hub.ShowRewardAdOrShowCrossIfRewardNotReady());
        Assert.Equal(1, _sdk.CountOf(QVXAdsAdapter.ShowAd));
        // 1.02 s takes the clock just past the one-second gate that refused the second request.
        _test.RunSeconds(1.02);
        Assert.True(_hub.ShowRewardAdOrShowCrossIfRewardNotReady());
        Assert.True(_test.Logs.Contains("PluginManager>>RequestRewardAdStatusRewarding:RequestRewardAdStatusRewarding"));
    }

    [Fact]
    public void A_failed_rewarded_video_pays_RewardCross_once_when_its_substitute_interstitial_closes()
    {
        var paid = new List<string>();
        _hub.OnAdsRewardHandler += (item, amount, skipped) => paid.Add($"handler:{item}:{amount}:{skipped}");
        _hub.ShowRewardAdOrShowCrossIfRewardNotReady((item, amount, skipped) => paid.Add($"action:{item}:{amount}:{skipped}"));
        Inbound("OnAdsExpanded", Ad(AdType.AdTypeRewardedAds));
        // The failure does not end the request: the status moves to Crossing and the next
        // interstitial takes the place of the video.
        Inbound("OnAdsFailed", Ad(AdType.AdTypeRewardedAds, "VIDEO_PLAYBACK_ERROR"));
        Assert.Equal(RequestRewardAdStatus.RequestRewardAdStatusCrossing, _hub.rewardStatus);
        Inbound("OnAdsExpanded", Ad(AdType.AdTypeInterstitialAds));
        Inbound("OnAdsCollapsed", Ad(AdType.AdTypeInterstitialAds));
        // By now the collapse of the interstitial has paid and ended the request, so this late
        // reward finds nothing pending and its 5 coins are dropped with a log line.
        Inbound("OnRewarded", """{"item_name":"coins","amount":5,"isskipped":0}""");

        Assert.Equal(["action:RewardCross:1:False", "handler:RewardCross:1:False"], paid);
        Assert.True(_test.Logs.Contains("PluginManager>>Ad Timeout: VIDEO_PLAYBACK_ERROR"));
        Assert.True(_test.Logs.Contains("PluginManager>>OnRewarded without a pending reward request: not paid"));
    }

    [Fact]
    public void Five_failed_interstitial_retries_take_five_seconds_and_end_with_one_alert_and_false()
    {
        // Six refusals cover the first attempt and five retries one second apart. At 4.9 s the
        // last retry is still due, and by 5.1 s it has failed and the single false is given.
        for (var i = 0; i < 6; i++) _sdk.ShowAnswers.Enqueue(false);
        var answers = new List<bool>();
        _hub.ShowInterstitialRewardAd(answers.Add);
        _test.RunSeconds(4.9);
        Assert.Empty(answers);
        _test.RunSeconds(0.2);
        Assert.Equal([false], answers);
        Assert.Equal(6, _sdk.CountOf(QVXAdsAdapter.ShowAd));
        Assert.Equal(1, _sdk.CountOf(QVXInternalAdapter.PopAlertDialog));
        Assert.Contains("InternalInterfaceManager.popAlertDialog(Ads could not load)", _sdk.Calls);
        Assert.Equal(1, _sdk.CountOf(QVXInternalAdapter.ShowLoadingView));
        Assert.Equal(1, _sdk.CountOf(QVXInternalAdapter.CloseLoadingView));
    }

    [Fact]
    public void An_interstitial_reward_that_closes_answers_true()
    {
        var answers = new List<bool>();
        _hub.ShowInterstitialRewardAd(answers.Add);
        Inbound("OnAdsExpanded", Ad(AdType.AdTypeInterstitialAds));
        Assert.True(_hub.CheckScreenAdIsShowed());
        Inbound("OnAdsCollapsed", Ad(AdType.AdTypeInterstitialAds));
        Assert.Equal([true], answers);
        Assert.False(_hub.CheckScreenAdIsShowed());
    }

    [Fact]
    public void An_interstitial_reward_refused_by_the_one_second_gate_answers_false_at_once()
    {
        var first = new List<bool>();
        var second = new List<bool>();
        _hub.ShowInterstitialRewardAd(first.Add);
        _hub.ShowInterstitialRewardAd(second.Add);
        // The refused call answers its own callback and leaves the first one pending, which is why
        // the close below still gives true to the first.
        Assert.Equal([false], second);
        Assert.Equal(1, _sdk.CountOf(QVXAdsAdapter.ShowAd));
        Inbound("OnAdsExpanded", Ad(AdType.AdTypeInterstitialAds));
        Inbound("OnAdsCollapsed", Ad(AdType.AdTypeInterstitialAds));
        Assert.Equal([true], first);
    }

    [Fact]
    public void An_interstitial_reward_that_fails_while_showing_answers_false_once()
    {
        var answers = new List<bool>();
        _hub.ShowInterstitialRewardAd(answers.Add);
        Inbound("OnAdsExpanded", Ad(AdType.AdTypeInterstitialAds));
        Inbound("OnAdsFailed", Ad(AdType.AdTypeInterstitialAds, "INTERSTITIAL_SHOWING_ERROR"));
        // The failure has already answered, so the collapse that follows must not add a second
        // answer.
        Inbound("OnAdsCollapsed", Ad(AdType.AdTypeInterstitialAds));
        Assert.Equal([false], answers);
        Assert.Contains("InternalInterfaceManager.popAlertDialog(Ads could not load)", _sdk.Calls);
    }

    /// <summary>
    /// The cases are a number outside the enum, no type at all and a negative number. A missing
    /// type must not be read as the enum's zero value.
    /// </summary>
    [Theory]
    [InlineData("""{"ad_type":12345,"error_msg":"","ad_id":"x"}""")]
    [InlineData("""{"ad_id":"x"}""")]
    [InlineData("""{"ad_type":-1}""")]
    public void An_expanded_ad_of_unknown_type_is_ignored_with_a_warning(string payload)
    {
        var shown = new List<AdType>();
        _hub.OnAdsShowHandler += shown.Add;
        Inbound("OnAdsExpanded", payload);
        Assert.Empty(shown);
        Assert.False(_hub.CheckScreenAdIsShowed());
        Assert.True(_test.Logs.Contains("PluginManager>>OnAdsExpanded with an unknown ad type, ignored"));
    }

    [Fact]
    public void No_network_alerts_and_answers_false()
    {
        _test.Engine.Platform.Reachability = NetworkReachability.NotReachable;
        var answers = new List<bool>();
        Assert.False(_hub.ShowRewardAdOrShowCrossIfRewardNotReady());
        // Waiting out the one-second gate makes sure the second refusal comes from the network
        // check, which is why two alerts are expected.
        _test.RunSeconds(1.1);
        _hub.ShowInterstitialRewardAd(answers.Add);
        Assert.Equal([false], answers);
        Assert.Equal(2, _sdk.CountOf(QVXInternalAdapter.PopAlertDialog));
        Assert.Contains("InternalInterfaceManager.popAlertDialog(No network, try later)", _sdk.Calls);
        Assert.Equal(0, _sdk.CountOf(QVXAdsAdapter.ShowAd));
    }

    [Fact]
    public void A_subscriber_that_throws_is_logged_and_the_others_still_run()
    {
        var seen = new List<AdType>();
        // The throwing subscriber is added first, so the other one is reached only if each is
        // called under its own guard.
        _hub.OnAdsShowHandler += _ => throw new InvalidOperationException("subscriber broke");
        _hub.OnAdsShowHandler += seen.Add;
        Inbound("OnAdsExpanded", Ad(AdType.AdTypeBannerAds));
        Assert.Equal([AdType.AdTypeBannerAds], seen);
        Assert.True(_test.Logs.Contains("PluginManager>>OnAdsShowHandler 处理有异常:subscriber broke"));
        Assert.True(_hub.CheckAdIsShowed(AdType.AdTypeBannerAds));
        Assert.False(_hub.CheckScreenAdIsShowed());
    }

    [Fact]
    public void Localization_reads_the_table_once_per_language_and_misses_are_empty()
    {
        Assert.Equal("", _hub.GetLocalization("Missing_key"));
        Assert.Equal("No network, try later", _hub.GetLocalization(PluginManager.KeyNoNetwork));
        _hub.chinese = new TextAsset("pluginmanager_zh", "Ads_loading_problem=广告加载失败\n");
        _hub.SetLanguage("ChineseSimplified");
        Assert.Equal("广告加载失败", _hub.GetLocalization(PluginManager.KeyLoadingProblem));
        // The Chinese table lacks this key, and the lookup gives an empty string instead of
        // falling back to English.
        Assert.Equal("", _hub.GetLocalization(PluginManager.KeyNoNetwork));
    }

    [Fact]
    public void Without_assets_set_the_alert_texts_come_from_the_resource_folder()
    {
        using var resources = new TempDirectory();
        resources.WriteFile("pluginmanager_zh.txt", "Ad_Unlock_NoNetwork=网络未连接\n"u8.ToArray());
        _test.Engine.Resources = new ResourceFolder(resources.Path);
        _hub.supportLocalization = true;
        // With the English asset cleared and no Chinese one assigned, the system language picks
        // pluginmanager_zh from the resource folder.
        _hub.english = null;
        _test.Engine.Platform.SystemLanguage = "ChineseSimplified";
        Assert.Equal("网络未连接", _hub.GetLocalization(PluginManager.KeyNoNetwork));
    }

    /// <summary>
    /// The first case is no JSON at all; the second is valid JSON whose ad_type is text instead of
    /// a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"ad_type\":\"banner\"}")]
    public void Malformed_payloads_warn_and_change_nothing(string payload)
    {
        Inbound("OnAdsExpanded", payload);
        Assert.False(_hub.CheckAdIsShowed(AdType.AdTypeBannerAds));
        Assert.True(_test.Logs.Contains("PluginManager>>malformed AdClass payload"));
    }

    [Fact]
    public void Inbound_messages_reach_only_the_callback_methods()
    {
        // These names are not among the callbacks a message may reach, so each is dropped with a
        // log line and the SDK sees no removal.
        Inbound("QuitGame", "");
        Inbound("RemoveAllAds", "");
        Assert.DoesNotContain(_sdk.Calls, c => c.Contains("removeAd", StringComparison.Ordinal));
        foreach (var method in new[] { "QuitGame", "RemoveAllAds" })
            Assert.True(_test.Logs.Contains($"Inbound message \"{method}\" dropped: no receiver on \"[PluginManager]\"."), method);
    }

    [Fact]
    public void The_network_answer_reaches_its_one_shot_callback_once()
    {
        var answers = new List<string>();
        _hub.AddNetworkCheckCallBack(answers.Add);
        Assert.Equal(1, _sdk.CountOf(ReadyNotice.Ready));
        Inbound("OnNetworkIsReady", "true");
        // The first answer used up the callback, so the repeat finds none to call.
        Inbound("OnNetworkIsReady", "true");
        Assert.Equal(["true"], answers);
    }
}
