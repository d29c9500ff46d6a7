using System.Collections;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Web;
using EngineAudioClip = Kelvane.Engine.Assets.AudioClip;

namespace Kelvane;

/// <summary>
/// The first scene's controller, stage one of the launch: it reads "config.json" from the install package, has
/// the packages unpacked when their version changed, and shows the launch page (the template "Launch" of the
/// launch page archive), whose controller carries the launch on.
/// </summary>
public sealed class MainAppLaunchPageManager : Behaviour
{
    public const string PageArchive = "mainapp/mainapp_launchpage_assets.abpack";
    public const string PageTemplate = "Launch";

    /// <summary>Optional background music of the launch page.</summary>
    public EngineAudioClip? bgmClip;

    protected override void Awake() => _ = GlobalMessageManager.Instance;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (bgmClip is not null)
        {
            AudioManager.Instance.StopAll(true);
            AudioManager.Instance.PlayBgMusic(bgmClip, true);
        }
        using (var request = WebRequest.Get(ResManager.streamingAssetPath + "config.json"))
        {
            request.Send();
            while (!request.IsDone) yield return null;
            if (string.IsNullOrEmpty(request.Error)) AppConst.SetConfig(request.DownloadHandler?.Text ?? "");
            else Engine.Log.Warning("MainAppLaunchPageManager>> config.json unreadable, defaults stay: " + request.Error);
        }
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = OnUnpacked;
        updater.OnInstallFailed = OnInstallFailed;
        Engine.Log.Warning("#### launch s1_1: launch manager(cs) > init game (copy) ####");
        updater.InitGame();
    }

    private void OnUnpacked(string app)
    {
        Engine.Log.Warning("#### launch s1_2: launch manager(cs) > downloader complete (copy) ####");
        try
        {
            if (LuaManager.IsInited)
            {
                GlobalManager.Instance.onAppResume.RemoveAllListeners();
                var manager = LuaManager.Instance;
                manager.Close();
                SceneObject.Destroy(manager.SceneObject);
            }
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex);
        }
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = null;
        updater.OnInstallFailed = null;
        AssetBundleManager.Instance.LoadAsset(PageArchive, ShowLaunchPage,
            () => ContentDamaged(PageArchive + " does not open"));
    }

    private static void OnInstallFailed(InstallProblem problem)
    {
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = null;
        updater.OnInstallFailed = null;
        LaunchFailurePage.Show(problem.Reason, problem.Advice);
    }

    private void ShowLaunchPage(PackedArchive archive)
    {
        var template = archive.LoadAsset<TemplateAsset>(PageTemplate);
        if (template is null)
        {
            ContentDamaged(PageArchive + " holds no \"" + PageTemplate + "\"");
            return;
        }
        Templates.Instantiate(template, assets: AssetBundleManager.Instance.ResolverFor(PageArchive, archive));
    }

    /// <summary>
    /// The unpacked home app lacks its launch page. Forgetting the unpacked version makes the next start unpack the
    /// install package afresh, which repairs what a cut-off or tampered data directory lost.
    /// </summary>
    private static void ContentDamaged(string what)
    {
        var engine = GameEngine.Current;
        var dataDir = engine.Platform.PersistentDataPath;
        LocalExtraction.ForgetUnpacked(dataDir, engine.Log);
        LaunchFailurePage.Show($"The home app in {dataDir} is damaged: {what}.",
            "Start Kelvane again: the install package will be unpacked afresh.");
    }
}
