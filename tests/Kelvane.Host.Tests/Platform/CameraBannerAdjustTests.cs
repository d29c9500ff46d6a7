/*
 * Checks that an ad banner squeezes the camera picture and shows a bar in the space it leaves. The
 * constructor sets up a fake SDK with a banner of fixed size, a screen, a camera with the adjuster
 * on the same object, and the plugin hub. Tests post the SDK's expand and collapse messages to the
 * hub, let time pass for the easing, and compare CurrentHeightScale with the projection matrix.
 * The bar is reached through the static CameraBannerAdjust.Bottom.
 */
using Kelvane.Engine.Drawing;
using Kelvane.Engine.JavaCalls;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Platform;

public class CameraBannerAdjustTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly Camera _camera;
    private readonly CameraBannerAdjust _adjust;

    public CameraBannerAdjustTests()
    {
        _ = new FakeSdk(_test.Engine);
        // Comes after FakeSdk, which registers its own table for this Java class with null answers
        // to the size queries; the adjuster needs numbers.
        JavaRegistry.Of(_test.Engine).RegisterSingleton(new JavaMethodTable(QVXAdsAdapter.JavaClass)
            .On(QVXAdsAdapter.GetAdBannerHeight, _ => 100)
            .On(QVXAdsAdapter.GetAdBannerWidth, _ => 720)
            .On(QVXAdsAdapter.ShowAd, _ => true));
        // A banner 100 high on a screen of 1000 leaves a scale of 1 - 100 / 1000 = 0.9.
        _test.Engine.Platform.ScreenWidth = 720;
        _test.Engine.Platform.ScreenHeight = 1000;
        var holder = new SceneObject("Main Camera");
        _camera = holder.AddComponent<Camera>();
        _adjust = holder.AddComponent<CameraBannerAdjust>();
        // Reading Instance creates the hub, the receiver named in the messages the tests post.
        _ = PluginManager.Instance;
        _test.RunFrame();
    }

    public void Dispose()
    {
        // Bottom is static and would outlast this test's engine, so it is destroyed at once,
        // before the engine is disposed.
        SceneObject.DestroyImmediate(CameraBannerAdjust.Bottom);
        _test.Dispose();
    }

    [Fact]
    public void A_banner_of_100_of_1000_pixels_squeezes_the_picture_toward_nine_tenths()
    {
        var full = _camera.ProjectionMatrix;
        InboundMessages.Post(_test.Engine, PluginManager.ObjectName, "OnAdsExpanded", """{"ad_type":2720}""");
        CameraBannerAdjust.Enable();
        _test.RunSeconds(3);

        // After three seconds the easing is compared to three decimals; the exact value is checked
        // in the next test, after four.
        Assert.Equal(0.9f, _adjust.CurrentHeightScale, 3);
        // With scale s, M22 is multiplied by s and M24 grows by 1 - s. At 0.9, y' = 0.9y + 0.1
        // keeps the top edge 1 at 1 and moves the bottom edge -1 to -0.8, which frees the lowest
        // tenth.
        Assert.Equal(full.M22 * _adjust.CurrentHeightScale, _camera.ProjectionMatrix.M22, 4);
        Assert.Equal(full.M24 + 1 - _adjust.CurrentHeightScale, _camera.ProjectionMatrix.M24, 4);
        var bar = (RectTransform)CameraBannerAdjust.Bottom!.Transform.Find("__Img__")!;
        Assert.Equal(100f, bar.SizeDelta.Y, 0);
        Assert.Equal(9999, CameraBannerAdjust.Bottom.GetComponent<Canvas>()!.SortingOrder);

        CameraBannerAdjust.Disable();
        // Disable restores the full matrix at once, without easing and without a frame in between.
        Assert.Equal(full, _camera.ProjectionMatrix);
        Assert.False(CameraBannerAdjust.Bottom.ActiveSelf);
    }

    [Fact]
    public void The_bar_shows_with_the_banner_the_easing_arrives_and_both_go_with_the_banner()
    {
        var full = _camera.ProjectionMatrix;
        InboundMessages.Post(_test.Engine, PluginManager.ObjectName, "OnAdsExpanded", """{"ad_type":2720}""");
        // Enable is not called here: the message alone must bring up the bar and start the easing.
        _test.RunSeconds(4);
        Assert.Equal(0.9f, _adjust.CurrentHeightScale);
        Assert.True(CameraBannerAdjust.Bottom!.ActiveSelf);
        var squeezed = _camera.ProjectionMatrix;
        // One more second must leave the matrix exactly as it was, so the easing ends at its
        // target instead of creeping on.
        _test.RunSeconds(1);
        Assert.Equal(squeezed, _camera.ProjectionMatrix);

        InboundMessages.Post(_test.Engine, PluginManager.ObjectName, "OnAdsCollapsed", """{"ad_type":2720}""");
        _test.RunSeconds(4);
        Assert.Equal(1f, _adjust.CurrentHeightScale);
        Assert.Equal(full, _camera.ProjectionMatrix);
        Assert.False(CameraBannerAdjust.Bottom.ActiveSelf);
    }

    [Fact]
    public void Without_a_banner_the_picture_stays_whole()
    {
        _test.RunSeconds(1);
        Assert.Equal(1f, _adjust.CurrentHeightScale);
        Assert.Contains(_adjust, CameraBannerAdjust.instances);
    }
}
