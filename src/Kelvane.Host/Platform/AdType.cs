using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>Ad kinds, sent to the phone SDK as their numbers.</summary>
[LuaBound]
public enum AdType
{
    AdTypeNone = -1,
    AdTypeBannerAds = 2720,
    AdTypeInterstitialAds = 2722,
    AdTypeCrossPromoAds = 2723,
    AdTypeRewardedAds = 2724,
    AdTypeNativeAds = 2725,
}
