using A = Kelvane.QVXAdsAdapter;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>Banner, interstitial, cross-promotion, rewarded and native ads of the phone SDK.</summary>
[LuaBound]
public sealed class AdsManagerScript
{
    private readonly NativeService _sdk = A.Instance.Service;

    public AdsManagerScript(string receiverName) => SetReceiverName(receiverName);

    public void SetReceiverName(string name) => _sdk.Call(A.SetReceiverName, name);

    /// <summary>Asks the SDK to show an ad; true when it was shown.</summary>
    public bool ShowAd(AdType type) => _sdk.Get(A.ShowAd, false, (int)type);

    public void RemoveAd(AdType type) => _sdk.Call(A.RemoveAd, (int)type);

    public void SetPosition(AdType type, int position) => _sdk.Call(A.SetBannerPosition, (int)type, position);

    /// <summary>The banner's size in pixels; zero off the phone platforms.</summary>
    public (int Width, int Height) GetBannerSize() =>
        (_sdk.Get(A.GetAdBannerWidth, 0, (int)AdType.AdTypeBannerAds),
            _sdk.Get(A.GetAdBannerHeight, 0, (int)AdType.AdTypeBannerAds));

    public void StartAdsRequests() => _sdk.Call(A.RecoveryAds);

    public void StopAdsRequests() => _sdk.Call(A.InterruptAds);

    public bool CanShowAdOnResume() => true;
}
