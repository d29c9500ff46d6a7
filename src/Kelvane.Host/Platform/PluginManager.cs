using System.Collections;
using System.Globalization;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Audio;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// The one place through which scripts and host code reach the phone SDK: ads with the rewarded and interstitial
/// flows, analytics, sharing and album images, permissions, rating, the news blast, microphone "blow" detection,
/// account data, upgrade notices and quitting. It owns the service wrappers, receives every inbound SDK callback
/// (on the main thread) and fans it out to subscribers; a subscriber that throws is logged and the hub carries on.
/// </summary>
[LuaBound]
public sealed partial class PluginManager : SingleInstanceBehaviour<PluginManager>
{
    public const string ObjectName = "[PluginManager]";
    public const string KeyNoNetwork = "Ad_Unlock_NoNetwork";
    public const string KeyLoadingProblem = "Ads_loading_problem";

    private readonly Dictionary<AdType, bool> _shownAds = [];
    private InternalSDKManagerScript? _internal;
    private AdsManagerScript? _ads;
    private AnalyticsSDKScript? _analytics;
    private ShareControllerScript? _share;
    private RuntimePermissionScript? _permission;
    private MoreGameManagerScript? _moreGame;
    private NewsBlastScript? _newsBlast;
    private RateToolScript? _rateTool;
    private bool _rewardGateOpen = true;
    private Routine? _interstitialRetry;
    private Action<string>? _networkCallback;
    private Action<string>? _userDataCallback;

    /// <summary>The single hub, created with its object "[PluginManager]" on first use.</summary>
    public static PluginManager Instance => GetOrCreate(ObjectName);

    public bool supportLocalization { get; set; }

    public bool autoShowBanner { get; set; } = true;

    public int showBannerSceneIdx { get; set; } = 1;

    public RequestRewardAdStatus rewardStatus { get; private set; } = RequestRewardAdStatus.RequestRewardAdStatusNone;

    public bool newsblastIsShow { get; private set; }

    public bool isShowRate { get; private set; }

    public InternalSDKManagerScript internalSDk => _internal ??= new InternalSDKManagerScript(ObjectName);

    public AdsManagerScript adsPlugin => _ads ??= new AdsManagerScript(ObjectName);

    public AnalyticsSDKScript analyticsPlugin => _analytics ??= new AnalyticsSDKScript();

    public ShareControllerScript sharePlugin => _share ??= new ShareControllerScript(internalSDk);

    public RuntimePermissionScript permissiom => _permission ??= new RuntimePermissionScript(ObjectName);

    public MoreGameManagerScript moreGame => _moreGame ??= new MoreGameManagerScript();

    public NewsBlastScript newsBlast => _newsBlast ??= new NewsBlastScript();

    public RateToolScript rateTool => _rateTool ??= new RateToolScript();

    /// <summary>The engine reports the network as reachable.</summary>
    public bool netAvailable => Engine.Platform.Reachability != NetworkReachability.NotReachable;

    /// <summary>Reachable through a local area network.</summary>
    public bool isWifi => Engine.Platform.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    protected override void OnInstanceAwake()
    {
        SceneObject.Name = ObjectName;
        if (autoShowBanner) StartRoutine(BannerCheck());
        if (Engine.Platform.IsPhone)
        {
            _ = internalSDk;
            ContentServices.Internal = internalSDk;
            ContentServices.Analytics = analyticsPlugin;
        }
        var english = CultureInfo.GetCultureInfo("en");
        CultureInfo.DefaultThreadCurrentCulture = english;
        CultureInfo.DefaultThreadCurrentUICulture = english;
        CultureInfo.CurrentCulture = english;
        CultureInfo.CurrentUICulture = english;
    }

    public bool CanShowAdOnResume() => true;

    public void RateUs() => internalSDk.rateUs();

    public bool HasRated() => rateTool.HasRated();

    public void StartToCheckMicrophone() => internalSDk.startToCheckMicrophone();

    public void StopCheckingMicrophone() => internalSDk.stopCheckingMicrophone();

    /// <summary>Asks the phone SDK's activity to quit the program.</summary>
    public void QuitGame() => NativeActivity.Call("quitGame");

    /// <summary>Asks for the write-external-storage permission (request code 100).</summary>
    public void RequestPermission() =>
        permissiom.requestRuntimePermissions(100, (int)PERMISSION.kWriteExternalStorage);

    /// <summary>
    /// Keeps <paramref name="callback"/> for the network answer and starts the SDK's network check. Off the phone
    /// platforms there is no SDK to answer, so the engine's own reachability answers on the next frame (the launch
    /// would otherwise wait for ever).
    /// </summary>
    public void AddNetworkCheckCallBack(Action<string>? callback)
    {
        _networkCallback = callback;
        if (!Engine.Platform.IsPhone)
        {
            CallAfter(0f, () => OnNetworkIsReady(netAvailable ? "true" : "false"));
            return;
        }
        _ = adsPlugin;
        try
        {
            NativeActivity.SendReadyNotice();
        }
        catch (Exception ex)
        {
            Engine.Log.Warning("PluginManager>>ready notice failed: " + ex.Message);
        }
    }

    public void AddUserDataCallBack(Action<string>? callback) => _userDataCallback = callback;

    public bool CheckAdIsShowed(AdType type) => _shownAds.TryGetValue(type, out var shown) && shown;

    /// <summary>True when any ad but the banner is on screen.</summary>
    public bool CheckScreenAdIsShowed()
    {
        foreach (var (type, shown) in _shownAds)
            if (shown && type != AdType.AdTypeBannerAds) return true;
        return false;
    }

    public void RemoveAllAds()
    {
        adsPlugin.RemoveAd(AdType.AdTypeBannerAds);
        adsPlugin.RemoveAd(AdType.AdTypeCrossPromoAds);
        adsPlugin.RemoveAd(AdType.AdTypeInterstitialAds);
        adsPlugin.RemoveAd(AdType.AdTypeNativeAds);
        adsPlugin.RemoveAd(AdType.AdTypeRewardedAds);
    }

    /// <summary>Shows the banner once the active scene's build index reaches <see cref="showBannerSceneIdx"/>.</summary>
    private IEnumerator BannerCheck()
    {
        var pause = new WaitForSeconds(0.5f);
        while (Engine.Scenes.ActiveScene.BuildIndex < showBannerSceneIdx) yield return pause;
        adsPlugin.ShowAd(AdType.AdTypeBannerAds);
    }

    private void Alert(string key) => internalSDk.popAlertDialog(GetLocalization(key));

    private static void PauseAudio(bool paused) => AudioListener.Pause = paused;
}
