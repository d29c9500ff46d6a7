/*
 * Renders the banner and the rewarded ad in software and compares single pixels with the expected
 * colours. The test walks through three states, banner only, both, and neither, and takes one
 * picture of each with Pixels. Sample points come mostly from the overlay layout, so they follow
 * the screen and banner sizes set at the start.
 */
using Kelvane.Engine;
using Kelvane.Engine.Drawing;

namespace Kelvane.DeviceSdk.Tests.Screen;

/// <summary>The overlays as pixels, drawn by the CPU backend: what a window would show.</summary>
public sealed class OverlayPixelTests
{
    /// <summary>
    /// Fully transparent black, which is what a pixel holds where no overlay was drawn.
    /// </summary>
    private static readonly Color32 s_nothing = new(0, 0, 0, 0);

    [Fact]
    public void A_banner_and_a_rewarded_ad_with_its_close_button_are_visible_and_gone_after_closing()
    {
        using var device = new DeviceFixture().WithReceivers();
        device.Test.Engine.Platform.ScreenWidth = 360;
        device.Test.Engine.Platform.ScreenHeight = 640;
        device.Settings.ads.bannerWidth = 320;
        device.Settings.ads.bannerHeight = 50;
        // Read after the screen and banner sizes are set, because the sample points below are all
        // taken from this one layout.
        var layout = device.Sdk.Screen.Layout;
        var ads = DeviceFixture.AdsService;

        ads.Call<bool>("showAd", 2720);
        device.Test.RunSeconds(1);
        var banner = Pixels(device);
        Assert.Equal(new Color32(36, 44, 70), banner.GetPixel32((int)layout.Banner.X + 6, (int)layout.Banner.Center.Y));
        // (180, 320) is the centre of the 360 by 640 screen, which a banner alone must leave
        // untouched.
        Assert.Equal(s_nothing, banner.GetPixel32(180, 320));

        ads.Call<bool>("showAd", 2724);
        device.Test.RunSeconds(1);
        var rewarded = Pixels(device);
        var close = layout.CloseButton;
        Assert.Equal(new Color32(210, 60, 60), rewarded.GetPixel32((int)close.X + 2, (int)close.Y + 2));
        // A point on neither the close button nor the countdown bar, so it shows the ad's
        // background.
        Assert.Equal(new Color32(18, 22, 38), rewarded.GetPixel32(20, 200));
        Assert.Equal(new Color32(250, 200, 60), rewarded.GetPixel32((int)layout.CountdownBar.X + 1, (int)layout.CountdownBar.Center.Y));

        ads.Call("removeAd", 2724);
        ads.Call("removeAd", 2720);
        device.Test.RunFrames(2);
        var closed = Pixels(device);
        Assert.Equal(s_nothing, closed.GetPixel32((int)close.X + 2, (int)close.Y + 2));
        Assert.Equal(s_nothing, closed.GetPixel32((int)layout.Banner.X + 6, (int)layout.Banner.Center.Y));
        Assert.Equal(["OnAdsExpanded", "OnAdsExpanded", "OnAdsCollapsed", "OnAdsCollapsed"], device.Callbacks.Methods);
    }

    /// <summary>Draws one frame on the CPU and reads it back; the other frames draw nowhere, which keeps the test fast.</summary>
    private static Kelvane.Engine.Assets.Texture2D Pixels(DeviceFixture device)
    {
        var graphics = Graphics.For(device.Test.Engine);
        // The backend has to be swapped before the frame runs, or that frame would draw nowhere
        // and leave nothing to read.
        graphics.Backend = new SoftwareRenderBackend();
        device.Test.RunFrame();
        var pixels = graphics.ReadPixels(null) ?? throw new InvalidOperationException("no pixels");
        graphics.Backend = new NullRenderBackend();
        return pixels;
    }
}
