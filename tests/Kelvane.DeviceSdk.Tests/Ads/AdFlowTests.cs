/*
 * Drives full-screen ads and banners through string-named calls on the ads service and checks what
 * comes back as callbacks. Each test builds its own DeviceFixture, asks for an ad, moves the test
 * clock forward and then compares the recorder's method names with an exact list or looks for
 * single names. WithReceivers has to run before the request in tests that expect callbacks, since
 * it registers the object that receives them. The answer of showAd and the later callback are
 * separate results, so a request can answer true and still end in OnAdsFailed.
 */
using System.Text.Json;
using Kelvane.DeviceSdk.Ads;
using Kelvane.Engine.Input;

namespace Kelvane.DeviceSdk.Tests.Ads;

/// <summary>Ads asked for through the ads service as the program asks, with callbacks to the receiver object.</summary>
public sealed class AdFlowTests
{
    /// <summary>
    /// Type codes given to showAd and removeAd; callbacks carry the same number back as ad_type.
    /// </summary>
    private const int Banner = 2720, Interstitial = 2722, CrossPromo = 2723, Rewarded = 2724;

    [Fact]
    public void A_rewarded_ad_expands_counts_down_pays_once_and_collapses_when_closed()
    {
        // Five seconds is set here so that the waits below fall on known sides of the countdown's
        // end.
        using var device = new DeviceFixture(s => s.ads.rewarded.seconds = 5f).WithReceivers();
        var test = device.Test;

        Assert.True(DeviceFixture.AdsService.Call<bool>("showAd", Rewarded));
        Assert.True(test.RunUntil(() => device.Callbacks.Methods.Contains("OnAdsExpanded"), 2));
        var expanded = Payload(device.Callbacks.TextOf("OnAdsExpanded"));
        Assert.Equal(Rewarded, expanded.GetProperty("ad_type").GetInt32());
        Assert.Equal("", expanded.GetProperty("error_msg").GetString());
        var adId = expanded.GetProperty("ad_id").GetString();
        Assert.False(string.IsNullOrEmpty(adId));
        Assert.NotNull(device.Sdk.Screen.FullScreenAd);

        // Counted from the frame that saw OnAdsExpanded, 4.5 of the 5 seconds leave about 0.5, so
        // the reward must still be missing. The range of 0.01 to 1 leaves room for whole frames.
        test.RunSeconds(4.5);
        Assert.DoesNotContain("OnRewarded", device.Callbacks.Methods);
        Assert.InRange(device.Sdk.Ads.FullScreenRemaining, 0.01f, 1f);

        // Only about half a second is left, so a limit of one second is enough and would expose a
        // countdown that runs too long.
        Assert.True(test.RunUntil(() => device.Callbacks.Methods.Contains("OnRewarded"), 1));
        var reward = Payload(device.Callbacks.TextOf("OnRewarded"));
        Assert.Equal("Reward", reward.GetProperty("item_name").GetString());
        Assert.Equal(1, reward.GetProperty("amount").GetInt32());
        Assert.Equal(0, reward.GetProperty("isskipped").GetInt32());
        // The reward does not close the ad: it stays on screen in its Finished phase until
        // removeAd is called.
        Assert.Equal(AdPhase.Finished, device.Sdk.Screen.FullScreenAd?.Phase);

        DeviceFixture.AdsService.Call("removeAd", Rewarded);
        test.RunFrames(2);
        // Comparing the whole list checks the order and also that the reward came once; a second
        // OnRewarded would make it longer.
        Assert.Equal(["OnAdsExpanded", "OnRewarded", "OnAdsCollapsed"], device.Callbacks.Methods);
        Assert.Equal(adId, Payload(device.Callbacks.TextOf("OnAdsCollapsed")).GetProperty("ad_id").GetString());
        Assert.Null(device.Sdk.Screen.FullScreenAd);
    }

    [Fact]
    public void Closing_a_rewarded_ad_with_its_close_button_before_the_countdown_ends_pays_nothing()
    {
        using var device = new DeviceFixture().WithReceivers();
        var test = device.Test;
        DeviceFixture.AdsService.Call<bool>("showAd", Rewarded);
        test.RunSeconds(2);
        Assert.NotNull(device.Sdk.Screen.FullScreenAd);

        // The click goes through the input system at the button's laid-out centre, so the
        // overlay's own hit test decides the close, not a direct call.
        InputSystem.For(test.Engine).Injector.Click(0, device.Sdk.Screen.Layout.CloseButton.Center);
        // The clock runs on after the close so that a countdown still ticking in the background
        // would have time to show up as OnRewarded.
        test.RunSeconds(10);

        Assert.Equal(["OnAdsExpanded", "OnAdsCollapsed"], device.Callbacks.Methods);
        Assert.Null(device.Sdk.Screen.FullScreenAd);
    }

    [Fact]
    public void A_click_beside_the_close_button_leaves_the_ad_on_screen()
    {
        using var device = new DeviceFixture().WithReceivers();
        DeviceFixture.AdsService.Call<bool>("showAd", Interstitial);
        device.Test.RunSeconds(1);

        var layout = device.Sdk.Screen.Layout;
        // The middle of the screen lies on the ad but away from its close button, so this click
        // must not count as a close.
        InputSystem.For(device.Test.Engine).Injector.Click(0, new(layout.Width / 2f, layout.Height / 2f));
        device.Test.RunFrames(3);

        Assert.NotNull(device.Sdk.Screen.FullScreenAd);
        Assert.DoesNotContain("OnAdsCollapsed", device.Callbacks.Methods);
    }

    [Fact]
    public void An_interstitial_set_to_close_itself_collapses_after_its_countdown_without_a_reward()
    {
        using var device = new DeviceFixture(s =>
        {
            s.ads.interstitial.seconds = 3f;
            s.ads.interstitial.autoClose = true;
        }).WithReceivers();

        Assert.True(DeviceFixture.AdsService.Call<bool>("showAd", Interstitial));
        // Three seconds of countdown within a limit of five leaves two for loading and for the
        // callback to arrive.
        Assert.True(device.Test.RunUntil(() => device.Callbacks.Methods.Contains("OnAdsCollapsed"), 5));

        Assert.Equal(["OnAdsExpanded", "OnAdsCollapsed"], device.Callbacks.Methods);
        Assert.Equal(Interstitial, Payload(device.Callbacks.TextOf("OnAdsCollapsed")).GetProperty("ad_type").GetInt32());
    }

    /// <summary>
    /// The error text depends on the ad type: the rewarded ad has its own, while the interstitial
    /// and the cross promotion share one.
    /// </summary>
    [Theory]
    [InlineData(Rewarded, "VIDEO_PLAYBACK_ERROR")]
    [InlineData(Interstitial, "INTERSTITIAL_SHOWING_ERROR")]
    [InlineData(CrossPromo, "INTERSTITIAL_SHOWING_ERROR")]
    public void A_failing_ad_answers_true_then_reports_its_error_text(int type, string error)
    {
        using var device = new DeviceFixture(s =>
        {
            s.ads.rewarded.fill = "fail";
            s.ads.interstitial.fill = "fail";
            s.ads.crossPromo.fill = "fail";
        }).WithReceivers();

        // True means only that the request was accepted; the failure follows as a callback while
        // the clock runs.
        Assert.True(DeviceFixture.AdsService.Call<bool>("showAd", type));
        device.Test.RunSeconds(2);

        Assert.Equal(["OnAdsFailed"], device.Callbacks.Methods);
        var failed = Payload(device.Callbacks.TextOf("OnAdsFailed"));
        Assert.Equal(type, failed.GetProperty("ad_type").GetInt32());
        Assert.Equal(error, failed.GetProperty("error_msg").GetString());
        Assert.Null(device.Sdk.Screen.FullScreenAd);
    }

    [Fact]
    public void After_a_rewarded_failure_the_substitute_interstitial_shows_and_collapses()
    {
        // Only the rewarded type is made to fail, so the interstitial asked for afterwards can
        // still load.
        using var device = new DeviceFixture(s => s.ads.rewarded.fill = "fail").WithReceivers();
        var ads = DeviceFixture.AdsService;
        ads.Call<bool>("showAd", Rewarded);
        // Waiting for the failure first matters, because a second full-screen request is refused
        // while another is pending.
        Assert.True(device.Test.RunUntil(() => device.Callbacks.Methods.Contains("OnAdsFailed"), 2));

        Assert.True(ads.Call<bool>("showAd", Interstitial));
        device.Test.RunSeconds(1);
        device.Sdk.Ads.CloseFullScreen();
        device.Test.RunFrames(2);

        Assert.Equal(["OnAdsFailed", "OnAdsExpanded", "OnAdsCollapsed"], device.Callbacks.Methods);
    }

    [Fact]
    public void An_interstitial_without_fill_answers_false_and_sends_nothing()
    {
        using var device = new DeviceFixture(s => s.ads.interstitial.fill = "nofill").WithReceivers();

        // Five tries a second apart show that the refusal holds on every try and that no delayed
        // callback follows any of them. Compare "fail", which answers true and reports an error
        // later.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            Assert.False(DeviceFixture.AdsService.Call<bool>("showAd", Interstitial));
            device.Test.RunSeconds(1);
        }

        Assert.Empty(device.Callbacks.Received);
        Assert.Null(device.Sdk.Screen.FullScreenAd);
    }

    [Fact]
    public void Only_one_full_screen_ad_shows_at_a_time_and_interrupted_requests_show_none()
    {
        using var device = new DeviceFixture().WithReceivers();
        var ads = DeviceFixture.AdsService;

        Assert.True(ads.Call<bool>("showAd", Interstitial));
        // No frame has run since the interstitial was accepted, so the refusal comes from the
        // pending request and not from an ad already on screen.
        Assert.False(ads.Call<bool>("showAd", Rewarded));
        // Removing the interstitial frees the full-screen slot, so the next refusal can come only
        // from interruptAds. After recoveryAds the same request is accepted, which confirms it.
        ads.Call("removeAd", Interstitial);
        ads.Call("interruptAds");
        Assert.False(ads.Call<bool>("showAd", Rewarded));
        ads.Call("recoveryAds");
        Assert.True(ads.Call<bool>("showAd", Rewarded));
    }

    [Fact]
    public void An_ad_removed_while_it_loads_sends_no_callback()
    {
        using var device = new DeviceFixture().WithReceivers();
        DeviceFixture.AdsService.Call<bool>("showAd", Rewarded);
        // No frame runs between the request and its removal, so the ad has not been shown yet. The
        // eight seconds that follow give a load that was not cancelled time to report itself.
        DeviceFixture.AdsService.Call("removeAd", Rewarded);
        device.Test.RunSeconds(8);

        Assert.Empty(device.Callbacks.Received);
    }

    [Fact]
    public void The_banner_reports_its_size_expands_once_and_collapses_on_removal()
    {
        using var device = new DeviceFixture(s =>
        {
            s.ads.bannerWidth = 640;
            s.ads.bannerHeight = 100;
        }).WithReceivers();
        var ads = DeviceFixture.AdsService;

        Assert.Equal(640, ads.Call<int>("getAdBannerWidth", Banner));
        Assert.Equal(100, ads.Call<int>("getAdBannerHeight", Banner));
        Assert.True(ads.Call<bool>("showAd", Banner));
        device.Test.RunSeconds(1);
        // Asking for a banner that is already up answers true again but must not send a second
        // OnAdsExpanded, as the list at the end checks.
        Assert.True(ads.Call<bool>("showAd", Banner));
        device.Test.RunSeconds(1);
        Assert.True(device.Sdk.Screen.BannerVisible);
        // The banner is centred along the bottom edge: on a screen 720 wide, (720 - 640) / 2 gives
        // the left edge at 40.
        Assert.Equal(new Kelvane.Engine.Rect(40, 0, 640, 100), device.Sdk.Screen.Layout.Banner);

        ads.Call("removeAd", Banner);
        device.Test.RunFrames(2);

        Assert.Equal(["OnAdsExpanded", "OnAdsCollapsed"], device.Callbacks.Methods);
        Assert.Equal(Banner, Payload(device.Callbacks.TextOf("OnAdsCollapsed")).GetProperty("ad_type").GetInt32());
        Assert.False(device.Sdk.Screen.BannerVisible);
    }

    [Fact]
    public void A_call_with_a_wrong_argument_fails_as_a_java_call()
    {
        using var device = new DeviceFixture();

        // Both a text where the type number belongs and an unknown method name surface as
        // JavaCallException, the same way a failed Java call would.
        Assert.Throws<Kelvane.Engine.JavaCalls.JavaCallException>(() => DeviceFixture.AdsService.Call<bool>("showAd", "rewarded"));
        Assert.Throws<Kelvane.Engine.JavaCalls.JavaCallException>(() => DeviceFixture.AdsService.Call("noSuchMethod"));
    }

    /// <summary>
    /// Clone copies the element out of its JsonDocument, so the result does not depend on the
    /// document's lifetime.
    /// </summary>
    private static JsonElement Payload(string json) => JsonDocument.Parse(json).RootElement.Clone();
}
