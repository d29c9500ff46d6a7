namespace Kelvane.DeviceSdk.Ads;

/// <summary>The ad type numbers the SDK is called with and reports in its callbacks.</summary>
public static class AdTypeIds
{
    public const int Banner = 2720;
    public const int Interstitial = 2722;
    public const int CrossPromo = 2723;
    public const int Rewarded = 2724;
    public const int Native = 2725;

    public static bool IsFullScreen(int type) => type is Interstitial or CrossPromo or Rewarded;

    public static string Name(int type) => type switch
    {
        Banner => "banner",
        Interstitial => "interstitial",
        CrossPromo => "crosspromo",
        Rewarded => "rewarded",
        Native => "native",
        _ => type.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The text a failing ad of the type reports.</summary>
    public static string FailureText(int type) => type switch
    {
        Rewarded => "VIDEO_PLAYBACK_ERROR",
        Interstitial or CrossPromo => "INTERSTITIAL_SHOWING_ERROR",
        _ => "NO_FILL",
    };
}
