namespace Kelvane.Content;

/// <summary>Calls on the phone SDK's activity object.</summary>
public interface INativeActivity
{
    /// <summary>Allows or forbids the SDK to show interstitial ads on its own ("setCanShowAd").</summary>
    void setCanShowAd(bool canShow);
}
