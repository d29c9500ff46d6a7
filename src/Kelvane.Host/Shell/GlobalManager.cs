using Kelvane.Engine.Input;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane;

/// <summary>
/// Applies the frame rate and multi-touch settings, and turns the app's return to the foreground (the message
/// "OnApplicationWillEnterForeground" on "[GlobalManager]") into a script event, with an interstitial.
/// </summary>
[LuaBound]
public sealed class GlobalManager : SingleInstanceBehaviour<GlobalManager>
{
    public const string ObjectName = "[GlobalManager]";

    public int frameRate = 60;

    public bool multiTouchEnabled;

    public bool resumeShowAd = true;

    public static GlobalManager Instance => GetOrCreate(ObjectName);

    /// <summary>Raised on every return to the foreground.</summary>
    public UIEvent onAppResume { get; } = new();

    /// <summary>Raised when a return to the foreground shows an interstitial.</summary>
    public UIEvent onInterstitialWillShow { get; } = new();

    [MessageReceiver]
    public void OnApplicationWillEnterForeground()
    {
        onAppResume.Invoke();
        var hub = PluginManager.Instance;
        if (!resumeShowAd || !hub.CanShowAdOnResume()) return;
        if (Engine.Scenes.ActiveScene.BuildIndex < hub.showBannerSceneIdx || hub.CheckScreenAdIsShowed()) return;
        Engine.Log.Info("OnApplicationWillEnterForeground: will show interstitial.");
        if (hub.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds)) onInterstitialWillShow.Invoke();
    }

    protected override void OnInstanceAwake()
    {
        SceneObject.Name = ObjectName;
        Engine.Time.TargetFrameRate = frameRate;
        Input.MultiTouchEnabled = multiTouchEnabled;
    }

}
