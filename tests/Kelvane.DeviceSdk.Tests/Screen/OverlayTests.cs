/*
 * Checks where the overlays are laid out and when they are drawn. The first two tests compute
 * OverlayLayout directly from numbers, without an engine; the last runs a device with a recording
 * backend and inspects the "overlay" pass of the latest frame.
 */
using Kelvane.DeviceSdk.Screen;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;

namespace Kelvane.DeviceSdk.Tests.Screen;

public sealed class OverlayTests
{
    [Fact]
    public void A_notched_screen_keeps_the_banner_above_the_bottom_strip_and_the_buttons_below_the_notch()
    {
        var plain = new OverlayLayout(720, 1280, 720, 112, Notch: false);
        var notched = plain with { Notch = true };

        Assert.Equal(new Rect(0, 0, 720, 112), plain.Banner);
        // The notch lifts the banner by the bottom inset and leaves its size alone.
        Assert.Equal(new Rect(0, OverlayLayout.NotchBottomInset, 720, 112), notched.Banner);
        Assert.Equal(default, plain.NotchCutout);
        Assert.Equal(1280, notched.NotchCutout.YMax);
        // Y grows upwards, so "below the notch" means the button's top edge is no higher than the
        // cutout's lower edge.
        Assert.True(notched.CloseButton.YMax <= notched.NotchCutout.YMin);
        Assert.True(notched.Toast.YMin >= notched.Banner.YMax);
    }

    [Fact]
    public void A_banner_wider_than_the_screen_is_cut_to_the_screen()
    {
        var layout = new OverlayLayout(480, 800, 720, 112, Notch: false);
        // The width becomes the smaller of 720 and 480, while the height stays at 112.
        Assert.Equal(new Rect(0, 0, 480, 112), layout.Banner);
    }

    [Fact]
    public void Overlays_draw_in_the_screen_pass_only_while_something_is_shown()
    {
        using var device = new DeviceFixture(s => s.notch = false).WithReceivers();
        var backend = new RecordingRenderBackend();
        Graphics.For(device.Test.Engine).Backend = backend;

        device.Test.RunFrame();
        Assert.DoesNotContain(backend.LastFrame, p => p.Pass.Name == "overlay");

        DeviceFixture.AdsService.Call<bool>("showAd", 2720);
        device.Test.RunSeconds(1);
        var banner = Assert.Single(backend.LastFrame, p => p.Pass.Name == "overlay");
        var layout = device.Sdk.Screen.Layout;
        // Every vertex lies within the banner's height, so nothing else is being drawn in the
        // pass.
        Assert.All(banner.Vertices, v => Assert.InRange(v.Position.Y, layout.Banner.YMin, layout.Banner.YMax));

        DeviceFixture.AdsService.Call<bool>("showAd", 2724);
        device.Test.RunSeconds(1);
        // The banner and the ad share a single overlay pass; only the ad has vertices as high as
        // the close button.
        var withAd = Assert.Single(backend.LastFrame, p => p.Pass.Name == "overlay");
        Assert.Contains(withAd.Vertices, v => v.Position.Y >= layout.CloseButton.YMin);
    }
}
