using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Records which module (a screen or sub app, named by the scripts) the user is in, reports it to analytics and
/// may show an interstitial on entry.
/// </summary>
[LuaBound]
public sealed class ModuleManager : SingleInstanceBehaviour<ModuleManager>
{
    public const string ObjectName = "[ModuleManager]";

    private string _currentModuleName = "";

    public static ModuleManager Instance => GetOrCreate(ObjectName);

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

}
