using Kelvane.Engine.Input;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;

namespace Kelvane;

/// <summary>
/// Applies the frame rate and multi-touch settings, and turns the app's return to the foreground (the message
/// "OnApplicationWillEnterForeground" on "[GlobalManager]") into a script event, with an interstitial.
/// </summary>
public sealed class GlobalManager : Behaviour
{
    public const string ObjectName = "[GlobalManager]";

    private static GlobalManager? s_instance;

    public int frameRate = 60;

    public bool multiTouchEnabled;

    public bool resumeShowAd = true;

    public static GlobalManager Instance
    {
        get
        {
            if (IsAlive(s_instance) && !s_instance.SceneObject.IsDestroyPending) return s_instance;
            new SceneObject(ObjectName).AddComponent<GlobalManager>();
            return s_instance!;
        }
    }

    /// <summary>Raised on every return to the foreground.</summary>
    public GameEvent onAppResume { get; } = new();

    /// <summary>Raised when a return to the foreground shows an interstitial.</summary>
    public GameEvent onInterstitialWillShow { get; } = new();

    [MessageReceiver]
    public void OnApplicationWillEnterForeground()
    {
        onAppResume.Invoke(Engine.Log.Exception);
        var hub = PluginManager.Instance;
        if (!resumeShowAd || !hub.CanShowAdOnResume()) return;
        if (Engine.Scenes.ActiveScene.BuildIndex < hub.showBannerSceneIdx || hub.CheckScreenAdIsShowed()) return;
        Engine.Log.Info("OnApplicationWillEnterForeground: will show interstitial.");
        if (hub.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds)) onInterstitialWillShow.Invoke(Engine.Log.Exception);
    }

    protected override void Awake()
    {
        if (IsAlive(s_instance) && s_instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.Name = ObjectName;
        SceneObject.DontDestroyOnLoad(SceneObject);
        Engine.Time.TargetFrameRate = frameRate;
        Input.MultiTouchEnabled = multiTouchEnabled;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
