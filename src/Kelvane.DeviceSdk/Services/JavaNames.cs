namespace Kelvane.DeviceSdk.Services;

/// <summary>The Java classes the stand-in implements, and the method names shared by several of them.</summary>
internal static class JavaNames
{
    public const string Internal = "com.common.android.InternalInterfaceManager";
    public const string Ads = "com.common.android.ads.AdsManager";
    public const string Analytics = "com.common.android.analyticscenter.AnalyticsManager";
    public const string Permission = "com.common.android.permission.PermissionHelper";
    public const string MoreGames = "com.common.android.moregame.MoreGames";
    public const string ReadyNotice = "com.common.android.utils.QnSDK";

    public const string SetReceiverName = "setReceiverName";
}
