using System.Collections;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Tweens;
using Kelvane.Engine.UI;
using SQLiteExtension;
using EngineAudioClip = Kelvane.Engine.Assets.AudioClip;

namespace Kelvane;

/// <summary>
/// The loading scene's controller, run on every app switch: it releases the previous app's archives, cached
/// resources and the engine assets nothing holds any more, closes the Lua state when the switch asks for a fresh one (always when going back to the home
/// app's main page), clears the message bus but for its permanent names, and shows the loading page, whose own
/// scripts then load the target scene.
/// </summary>
public sealed class MainAppLoadingPage : Behaviour
{
    public const string Table = "mainapp";
    public const string NextSceneKey = "nextAppSceneName";
    public const string ResetLuaKey = "shouldResetLua";
    public const string HomeScene = "MainApp_MainPage";
    public const string SharedArchive = "mainapp/mainapp_comm.abpack";
    public const string PageArchive = "mainapp/mainapp_loadingpage_assets.abpack";
    public const string PageObjectName = "[MainAppLoading]";

    /// <summary>Optional background music of the loading page.</summary>
    public EngineAudioClip? bgmClip;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (AssetBundleManager.IsInited()) AssetBundleManager.Instance.DisposeAll([SharedArchive]);
        if (ResManager.IsInited()) ResManager.Instance.DisposeAll(false);
        ResetLuaWhenAsked();
        GlobalMessageManager.Instance.Bus.ClearNonPermanent();
        if (bgmClip is not null)
        {
            AudioManager.Instance.StopAll(true);
            AudioManager.Instance.PlayBgMusic(bgmClip, true);
        }
        AssetBundleManager.Instance.LoadAsset(PageArchive, ShowPage);
        // One frame on, the previous app's objects (a closed Lua manager among them) are gone: what they alone
        // held is released.
        yield return null;
        Engine.UnloadUnusedAssets();
    }

    private void ResetLuaWhenAsked()
    {
        var store = SQLite.Instance;
        var next = store.GetValue(Table, NextSceneKey, "");
        if (next != HomeScene && !store.GetValue(Table, ResetLuaKey, false)) return;
        store.SetValue(Table, ResetLuaKey, false);
        if (!LuaManager.IsInited) return;
        var manager = LuaManager.Instance;
        manager.Close();
        SceneObject.Destroy(manager.SceneObject);
        AudioManager.Instance.StopAll(true);
    }

    /// <summary>Instantiates "LoadingCanvas", fades its cover away, then hands over to its "Script" child.</summary>
    private void ShowPage(PackedArchive archive)
    {
        var template = archive.LoadAsset<TemplateAsset>("LoadingCanvas");
        var page = Templates.Instantiate(template, assets: AssetBundleManager.Instance.ResolverFor(PageArchive, archive));
        if (page is null)
        {
            Engine.Log.Error("MainAppLoadingPage>> the loading page has no \"LoadingCanvas\"");
            return;
        }
        // A switch started while an earlier loading page is still up replaces that page.
        var earlier = SceneObject.Find(PageObjectName);
        if (earlier is not null) SceneObject.Destroy(earlier);
        SceneObject.DontDestroyOnLoad(page);
        page.Name = PageObjectName;
        var block = page.Transform.Find("Block")?.SceneObject;
        var cover = block?.GetComponent<Image>();
        if (block is null || cover is null)
        {
            ActivateScript(page);
            return;
        }
        block.SetActive(true);
        cover.FadeTo(0f, 0.3f).SetDelay(0.1f).OnComplete(() =>
        {
            cover.RaycastTarget = false;
            if (IsAlive(page)) ActivateScript(page);
        });
    }

    private static void ActivateScript(SceneObject page) => page.Transform.Find("Script")?.SceneObject.SetActive(true);
}
