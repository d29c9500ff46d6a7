namespace Kelvane.Content;

/// <summary>The services as they answer off the phone platforms: nothing happens and defaults come back.</summary>
internal sealed class OffPhoneServices : IInternalServices, IAnalyticsEvents, INativeActivity
{
    public static readonly OffPhoneServices Instance = new();

    public bool isTestMode() => false;

    public bool isInCN() => false;

    public string getMainAppUrls() => "";

    public void makeToast(string message)
    {
    }

    public void SendEvent(string action, string label)
    {
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> map)
    {
    }

    public void setCanShowAd(bool canShow)
    {
    }
}
