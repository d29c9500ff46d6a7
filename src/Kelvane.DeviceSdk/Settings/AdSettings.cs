namespace Kelvane.DeviceSdk.Settings;

/// <summary>The stand-in's ads: behaviour per ad type, the banner's size and the reward paid.</summary>
public sealed class AdSettings
{
    public AdBehaviour banner = new();
    public AdBehaviour interstitial = new();
    public AdBehaviour crossPromo = new();
    public AdBehaviour rewarded = new();
    public AdBehaviour native = new();

    /// <summary>Banner size in screen pixels, as "getAdBannerWidth" and "getAdBannerHeight" report it.</summary>
    public int bannerWidth = 720;

    public int bannerHeight = 112;

    /// <summary>What a rewarded ad watched to the end pays ("item_name", "amount").</summary>
    public string rewardItem = "Reward";

    public int rewardAmount = 1;
}
