/*
 * Pins down what the platform services answer when the platform is Desktop, and checks two
 * services that compute their own results: notch detection and saving to the album. Each test
 * prepares Engine.Platform or the Java registry on its own TestEngine first and only then calls
 * the service. xUnit builds a new instance of the class for each test case and disposes it
 * afterwards, so settings do not carry over.
 */
using Kelvane.Engine.Platform;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Platform;

public class PlatformDefaultsTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Off_the_phone_platforms_every_service_answers_its_default()
    {
        _test.Engine.Platform.Platform = AppPlatform.Desktop;
        var hub = PluginManager.Instance;
        Assert.False(hub.internalSDk.isTestMode());
        Assert.Equal("AppStore", hub.internalSDk.getAppStoreName());
        Assert.Equal("", hub.internalSDk.getMainAppUrls());
        Assert.Equal(0f, hub.internalSDk.densityScale());
        Assert.Equal((0, 0), hub.adsPlugin.GetBannerSize());
        Assert.False(hub.adsPlugin.ShowAd(AdType.AdTypeBannerAds));
        Assert.True(hub.analyticsPlugin.GetDebugMode());
        Assert.Null(hub.moreGame.getIconsPath());
        Assert.False(hub.internalSDk.hasNotch());
        Assert.True(hub.internalSDk.setUserData("{}"));
    }

    [Fact]
    public void Off_the_phone_platforms_the_network_check_is_answered_from_the_engine()
    {
        _test.Engine.Platform.Platform = AppPlatform.Desktop;
        var answers = new List<string>();
        PluginManager.Instance.AddNetworkCheckCallBack(answers.Add);
        // The answer is not given inside the registering call; it arrives within the next two
        // frames.
        Assert.Empty(answers);
        _test.RunFrames(2);
        Assert.Equal(["true"], answers);
    }

    /// <summary>
    /// 1280/720 is about 1.78 and stays below the limit of 2, while 1600/720 is about 2.22. The
    /// third case swaps the sides, so orientation must not matter.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, false)]
    [InlineData(720, 1600, true)]
    [InlineData(1600, 720, true)]
    public void A_notch_is_a_screen_more_than_twice_as_long_as_wide(int width, int height, bool notch)
    {
        _test.Engine.Platform.ScreenWidth = width;
        _test.Engine.Platform.ScreenHeight = height;
        Assert.Equal(notch, new InternalSDKManagerScript("r").hasNotch());
    }

    [Fact]
    public void Album_saves_stay_in_the_album_and_never_overwrite()
    {
        using var album = new TempDirectory();
        var sdk = new FakeSdk(_test.Engine);
        // The Java side answers the card path with the temporary directory, so saved files land
        // there and go away with it.
        Kelvane.Engine.JavaCalls.JavaRegistry.Of(_test.Engine).RegisterSingleton(
            new Kelvane.Engine.JavaCalls.JavaMethodTable(QVXInternalAdapter.JavaClass)
                .On(QVXInternalAdapter.GetSdCardPath, _ => album.Path)
                .OnVoid(QVXInternalAdapter.RefreshDCIM, _ => { }));
        var service = new InternalSDKManagerScript("nobody");
        var first = service.saveToAlbum([1, 2, 3], 3, "shots");
        var second = service.saveToAlbum([4, 5], 2, "shots");
        Assert.NotNull(first);
        Assert.NotEqual(first, second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first!));
        Assert.StartsWith(Path.Combine(album.Path, "shots"), second);
        // A folder that climbs out of the album and a length of 5 for a one-byte array both give
        // null.
        Assert.Null(service.saveToAlbum([1], 1, "../outside"));
        Assert.Null(service.saveToAlbum([1], 5, "shots"));
        Assert.Empty(sdk.Calls);
    }
}
