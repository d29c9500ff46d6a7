using Kelvane.Engine.Objects;

namespace Kelvane;

/// <summary>
/// Records which module (a screen or sub app, named by the scripts) the user is in, reports it to analytics and
/// may show an interstitial on entry.
/// </summary>
public sealed class ModuleManager : Behaviour
{
    public const string ObjectName = "[ModuleManager]";

    private static ModuleManager? s_instance;

    private string _currentModuleName = "";

    public static ModuleManager Instance
    {
        get
        {
            if (IsAlive(s_instance) && !s_instance.SceneObject.IsDestroyPending) return s_instance;
            new SceneObject(ObjectName).AddComponent<ModuleManager>();
            return s_instance!;
        }
    }

    public string CurrentModuleName => _currentModuleName;

    /// <summary>
    /// Enters a module; entering the one already current does nothing. With <paramref name="isShowAd"/>, from a
    /// scene at or past the banner scene, an interstitial is asked for once.
    /// </summary>
    /// <returns>True when an interstitial was shown.</returns>
    public bool EnterModule(string moduleName, bool isShowAd)
    {
        if (moduleName == _currentModuleName) return false;
        _currentModuleName = moduleName;
        var hub = PluginManager.Instance;
        hub.analyticsPlugin.SendScreenEvent(moduleName);
        if (!isShowAd) return false;
        return Engine.Scenes.ActiveScene.BuildIndex >= hub.showBannerSceneIdx
               && hub.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds);
    }

    protected override void Awake()
    {
        if (IsAlive(s_instance) && s_instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
