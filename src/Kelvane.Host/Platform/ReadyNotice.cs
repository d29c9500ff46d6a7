namespace Kelvane;

/// <summary>The ready notice class: its "ready" call starts the SDK's network check.</summary>
public static class ReadyNotice
{
    public const string JavaClass = "com.common.android.utils.QnSDK";
    public const string Ready = "ready";
}
