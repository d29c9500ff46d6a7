/*
 * Turns each ad method name into a call on the device's shared ad presenter. Showing, removing,
 * placing and interrupting go to that presenter, banner sizes come from the settings, and
 * "setReceiverName" gives the ads receiver the scene object its callbacks go to.
 */
using Kelvane.Engine.JavaCalls;
using static Kelvane.DeviceSdk.Services.JavaArgs;

namespace Kelvane.DeviceSdk.Services;

/// <summary>"com.common.android.ads.AdsManager": ads shown as overlays by the stand-in's ad presenter.</summary>
internal static class AdsService
{
    public static JavaMethodTable Create(DeviceSdk sdk)
    {
        // Taken once, so the handlers keep this presenter, while the settings are looked up again
        // on each call.
        var ads = sdk.Ads;
        return new JavaMethodTable(JavaNames.Ads)
            .OnVoid(JavaNames.SetReceiverName, a => sdk.AdsReceiver.Register(String(a, 0)))
            .On("showAd", a => ads.Show(Int(a, 0)))
            .OnVoid("removeAd", a => ads.Remove(Int(a, 0)))
            .OnVoid("setBannerPosition", a => ads.SetPosition(Int(a, 0), Int(a, 1)))
            .On("getAdBannerWidth", _ => sdk.Settings.ads.bannerWidth)
            .On("getAdBannerHeight", _ => sdk.Settings.ads.bannerHeight)
            .OnVoid("recoveryAds", _ =>
            {
                ads.Interrupted = false;
                sdk.Engine.Log.Info("DeviceSdk>> ad requests resumed");
            })
            .OnVoid("interruptAds", _ =>
            {
                ads.Interrupted = true;
                sdk.Engine.Log.Info("DeviceSdk>> ad requests interrupted");
            });
    }
}
