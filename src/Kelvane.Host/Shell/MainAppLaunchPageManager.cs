using System.Collections;
using System.Numerics;
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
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

    /// <summary>The reason on show when the launch stopped, or null.</summary>
    public string? StopReason { get; private set; }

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
                ShowDamagedPackage(readable ? "config.json is not a valid configuration" : "config.json cannot be read: " + request.Error);
                yield break;
            }
        }
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = OnUnpacked;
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
        AppUpdateAndDownloader.Instance.OnComplete = null;
        AssetBundleManager.Instance.LoadAsset(PageArchive, ShowLaunchPage);
    }

    private void ShowDamagedPackage(string reason)
    {
        StopReason = DamagedMessage + ": " + reason;
        Engine.Log.Error("MainAppLaunchPageManager>> " + StopReason + "; the launch stops. Reinstall the app.");
        var page = SceneObject.CreateWith<RectTransform>("[LaunchStopped]");
        var canvas = page.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 30000;
        page.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        page.AddComponent<Image>().Color = new Color(0.08f, 0.05f, 0.07f, 1f);
        var label = SceneObject.CreateWith<RectTransform>("Message");
        label.Transform.SetParent(page.Transform, worldPositionStays: false);
        var rect = (RectTransform)label.Transform;
        rect.AnchorMin = new Vector2(0.08f, 0.3f);
        rect.AnchorMax = new Vector2(0.92f, 0.7f);
        rect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = 30;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = char.ToUpperInvariant(DamagedMessage[0]) + DamagedMessage[1..] + ".\n\n" + reason +
                     ".\n\nReinstall the app.";
    }

    private static void ShowLaunchPage(PackedArchive archive)
    {
        var template = archive.LoadAsset<TemplateAsset>(PageTemplate);
        if (template is null) return;
        Templates.Instantiate(template, assets: AssetBundleManager.Instance.ResolverFor(PageArchive, archive));
    }
}
