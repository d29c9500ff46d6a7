/*
 * Names the advertising methods on the Java side and holds the service object bound to that class,
 * so callers pair a name from here with Instance.Service. The compiler cannot check the strings,
 * so they must match the Java names exactly, including case.
 */
namespace Kelvane;

/// <summary>The Java method names of the advertising class.</summary>
public sealed class QVXAdsAdapter
{
    public const string JavaClass = "com.common.android.ads.AdsManager";
    public const string SetReceiverName = "setReceiverName";
    public const string ShowAd = "showAd";
    public const string RemoveAd = "removeAd";
    public const string SetBannerPosition = "setBannerPosition";
    public const string GetAdBannerWidth = "getAdBannerWidth";
    public const string GetAdBannerHeight = "getAdBannerHeight";
    public const string RecoveryAds = "recoveryAds";
    public const string InterruptAds = "interruptAds";

    public static QVXAdsAdapter Instance { get; } = new();

    public NativeService Service { get; } = new(JavaClass);
}
