/*
 * Drives a banner, the script error screen and a rewarded ad through one shared window and checks
 * the captured frames. The work on the engine happens inside window.Run, which fills local
 * variables; the pixel and callback checks follow once it has returned. Each capture comes after
 * some frames have run, so that what was just shown has been drawn.
 */
using Kelvane.DeviceSdk.Settings;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using DeviceStandIn = Kelvane.DeviceSdk.DeviceSdk;

namespace Kelvane.Window.Tests;

/// <summary>
/// The phone SDK stand-in's ads in the real window: visible while shown, gone and reported when closed, and drawn
/// below the script error screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdOverlayWindowTests(WindowFixture window)
{
    [Fact]
    public void A_banner_and_a_rewarded_ad_show_in_the_window_and_closing_them_sends_the_callbacks()
    {
        Assert.True(window.Unavailable is null, $"window tests need a display ({window.Unavailable}); run under xvfb-run");
        using var data = new TempDirectory();
        Texture2D? banner = null;
        Texture2D? shown = null;
        Texture2D? overBanner = null;
        Kelvane.DeviceSdk.Screen.OverlayLayout? layout = null;
        var removed = new List<AdType>();
        var paid = new List<string>();
        window.Run(() =>
        {
            var engine = window.Test.Engine;
            engine.Platform.PersistentDataPath = data.Path;
            var settings = new DeviceSettings();
            settings.ads.bannerWidth = 640;
            settings.ads.bannerHeight = 100;
            using var device = DeviceStandIn.Install(engine, settings);
            var hub = PluginManager.Instance;
            // Leaves the ShowAd call below as the one that brings up the banner.
            hub.autoShowBanner = false;
            hub.OnAdsRemoveHandler += removed.Add;
            try
            {
                layout = device.Screen.Layout;
                Assert.True(hub.adsPlugin.ShowAd(AdType.AdTypeBannerAds));
                window.Test.RunSeconds(1);
                banner = ScreenCapture.CaptureScreenshotAsTexture();
                var errorScreen = ScriptErrorScreen.Install();
                errorScreen.Show("LuaComponent>> Comm/MainPage:Start", "boom");
                window.Test.RunFrames(2);
                overBanner = ScreenCapture.CaptureScreenshotAsTexture();
                // The error screen has to go before the rewarded ad is captured, or it would cover
                // part of that picture.
                SceneObject.DestroyImmediate(errorScreen.SceneObject);
                Assert.True(hub.ShowRewardAdOrShowCrossIfRewardNotReady((item, amount, _) => paid.Add($"{item}:{amount}")));
                window.Test.RunSeconds(1);
                shown = ScreenCapture.CaptureScreenshotAsTexture();
                // With the second before the capture, the ad has run for seven seconds of engine
                // time when it is closed, and the reward is expected to be paid.
                window.Test.RunSeconds(6);
                device.Ads.CloseFullScreen();
                hub.adsPlugin.RemoveAd(AdType.AdTypeBannerAds);
                window.Test.RunFrames(3);
                Assert.Null(device.Screen.FullScreenAd);
            }
            finally
            {
                // The window and its engine are shared through the fixture, so the hub must not
                // outlive this test, even when an assertion fails.
                SceneObject.DestroyImmediate(hub.SceneObject);
            }
        });

        Assert.NotNull(banner);
        Assert.NotNull(shown);
        var strip = layout!.Value.Banner;
        var close = layout.Value.CloseButton;
        // The same point near the strip's left edge must change once the full-screen ad replaces
        // the banner there.
        Assert.NotEqual(Pixel(shown, strip.X + 6, strip.Center.Y), Pixel(banner, strip.X + 6, strip.Center.Y));
        Assert.Equal(new Color32(210, 60, 60), Pixel(shown, close.X + 2, close.Y + 2));
        Assert.Equal(["Reward:1"], paid);
        // The script error screen's Close button lies on the banner strip, and shows there above it.
        Assert.NotNull(overBanner);
        // The button's place is a share of the frame: at 720 x 1280 this is (525.6, 96), which
        // Pixel truncates to (525, 96).
        var errorClose = new System.Numerics.Vector2(0.73f * overBanner.Width, 0.075f * overBanner.Height);
        // Checks the premise first: only if the point lies on the banner does the button's colour
        // there prove which one is on top.
        Assert.True(strip.Contains(errorClose));
        Assert.Equal(new Color(0.25f, 0.27f, 0.35f).ToColor32(), Pixel(overBanner, errorClose.X, errorClose.Y));
        Assert.Contains(AdType.AdTypeRewardedAds, removed);
        Assert.Contains(AdType.AdTypeBannerAds, removed);
    }

    private static Color32 Pixel(Texture2D frame, float x, float y) => frame.GetPixel32((int)x, (int)y);
}
