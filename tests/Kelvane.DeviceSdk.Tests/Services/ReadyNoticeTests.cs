using Kelvane.Engine.JavaCalls;
using Kelvane.Engine.Platform;

namespace Kelvane.DeviceSdk.Tests.Services;

public sealed class ReadyNoticeTests
{
    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    public void The_ready_notice_answers_the_network_state_on_a_later_frame(bool online, string answer)
    {
        using var device = new DeviceFixture(s => s.online = online);
        DeviceFixture.AdsService.Call("setReceiverName", DeviceFixture.Receiver);
        device.Test.RunFrame();
        // Noted before the call, so the frame stored with the callback can be compared with it. An
        // answer given within the calling frame would fail the final check.
        var calledIn = device.Test.Engine.Time.FrameCount;

        DeviceFixture.Service("com.common.android.utils.QnSDK").Call("ready");
        // Nothing may arrive inside the call itself. The three frames below leave room for the
        // delayed answer, and Assert.Single then also rules out a repeated one.
        Assert.Empty(device.Callbacks.Received);
        device.Test.RunFrames(3);

        var (method, text, frame) = Assert.Single(device.Callbacks.Received);
        Assert.Equal(("OnNetworkIsReady", answer), (method, text));
        Assert.True(frame > calledIn);
    }

    [Fact]
    public void The_settings_network_is_what_the_engine_reports()
    {
        using var offline = new DeviceFixture(s => s.online = false);
        Assert.Equal(NetworkReachability.NotReachable, offline.Test.Engine.Platform.Reachability);
        Assert.False(DeviceFixture.Internal.Call<bool>("checkNetworkAvailable"));
    }

    [Fact]
    public void Mobile_data_without_wifi_is_reachable_by_carrier()
    {
        // Only wifi is switched off. The online setting is left alone, so the reachability drops
        // to carrier data and not to NotReachable.
        using var device = new DeviceFixture(s => s.wifi = false);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, device.Test.Engine.Platform.Reachability);
    }

    [Fact]
    public void Quitting_through_the_current_activity_asks_the_engine_to_stop()
    {
        using var device = new DeviceFixture();
        JavaClass.CurrentActivity.Call("setCanShowAd", false);
        Assert.False(device.Sdk.CanShowAdOnItsOwn);

        JavaClass.CurrentActivity.Call("quitGame");

        Assert.True(device.Test.Engine.QuitRequested);
    }

    [Fact]
    public void A_second_stand_in_on_the_same_engine_is_refused_until_the_first_is_disposed()
    {
        using var device = new DeviceFixture();
        Assert.Throws<InvalidOperationException>(() => DeviceSdk.Install(device.Test.Engine, new()));

        device.Sdk.Dispose();
        Assert.False(Kelvane.Engine.JavaCalls.JavaRegistry.Of(device.Test.Engine).IsKnown("com.common.android.ads.AdsManager"));
        using var second = DeviceSdk.Install(device.Test.Engine, new());
        Assert.True(DeviceFixture.AdsService.Call<bool>("showAd", 2724));
    }
}
