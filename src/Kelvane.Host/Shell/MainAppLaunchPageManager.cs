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

    /// <summary>What the launch says, on screen and in the log, when its configuration is unusable.</summary>
    public const string DamagedMessage = "the install package is damaged";

    /// <summary>A configuration is a few hundred bytes; anything near this is not one.</summary>
    private const long ConfigLimit = 1024 * 1024;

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
            request.Limits = new TransferLimits { MaxBodyBytes = ConfigLimit };
            request.Send();
            while (!request.IsDone) yield return null;
            var readable = string.IsNullOrEmpty(request.Error);
            if (!readable || !AppConst.SetConfig(request.DownloadHandler?.Text ?? ""))
            {
                // Defaults would switch the file-list signature check off: the launch stops here.
                ConfigDamaged(readable ? "config.json is not a valid configuration" : "config.json cannot be read: " + request.Error);
                yield break;
            }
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
        Engine.InvokeLogged(CloseRunningLua);
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = null;
        updater.OnInstallFailed = null;
        AssetBundleManager.Instance.LoadAsset(PageArchive, ShowLaunchPage,
            () => ContentDamaged(PageArchive + " does not open"));
    }

    /// <summary>The unpacked content replaces the scripts: a running Lua state and its resume listeners go.</summary>
    private static void CloseRunningLua()
    {
        if (!LuaManager.IsInited) return;
        GlobalManager.Instance.onAppResume.RemoveAllListeners();
        var manager = LuaManager.Instance;
        manager.Close();
        SceneObject.Destroy(manager.SceneObject);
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
    /// A config.json that does not read stops the launch: its defaults would switch checks off. A folder that
    /// holds neither it nor the file list is no install package at all, and is named so.
    /// </summary>
    private void ConfigDamaged(string what)
    {
        var installDir = Engine.Platform.StreamingAssetsPath;
        var advice = InstallProblem.NoPackage(installDir, what).Advice;
        var isPackage = File.Exists(Path.Combine(installDir, "config.json")) ||
                        File.Exists(Path.Combine(installDir, LocalExtraction.FileListName));
        Engine.Log.Error("MainAppLaunchPageManager>> " + DamagedMessage + ": " + what);
        LaunchFailurePage.Show(isPackage
            ? "The install package is damaged: " + what + " (in " + installDir + ")."
            : "There is no install package at " + installDir + ": " + what + ".", advice);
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
