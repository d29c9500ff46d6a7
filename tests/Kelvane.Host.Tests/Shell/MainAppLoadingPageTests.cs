/*
 * Checks what MainAppLoadingPage does once it is added to an object: it brings up a page from an
 * archive, fades the cover, activates the page's script object, replaces an earlier page and
 * clears state on the way home. The constructor packs a small page template into a temporary
 * directory that serves as both data paths, so the component finds its archive there. The tests
 * add the component, run frames, and then look the page up by name or read the store and the
 * message bus.
 */
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;
using SQLiteExtension;

namespace Kelvane.Host.Tests.Shell;

public class MainAppLoadingPageTests : IDisposable
{
    /// <summary>
    /// Both children start inactive, so a Block found active was switched on by the component. The
    /// tests look the children up by these names.
    /// </summary>
    private const string Page = """
        {"name": "LoadingCanvas", "rect": {}, "components": [{"type": "Canvas"}],
         "children": [
           {"name": "Block", "active": false, "rect": {}, "components": [{"type": "Image"}]},
           {"name": "Script", "active": false, "rect": {}}
         ]}
        """;

    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    private readonly TempDirectory _data = new();

    public MainAppLoadingPageTests()
    {
        _test.Engine.Platform.PersistentDataPath = _data.Path;
        _test.Engine.Platform.StreamingAssetsPath = _data.Path;
        new TestContentPacker().Template("LoadingCanvas", Page).Save(_data.Path, MainAppLoadingPage.PageArchive);
    }

    public void Dispose()
    {
        // SQLite.Instance belongs to the current engine, so it is closed before that engine is
        // disposed.
        SQLite.Instance.CloseDB();
        _test.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void The_page_fades_its_cover_then_hands_over_to_its_script()
    {
        new SceneObject("loading").AddComponent<MainAppLoadingPage>();
        _test.RunFrames(2);
        var page = SceneObject.Find(MainAppLoadingPage.PageObjectName);
        Assert.NotNull(page);
        var script = page!.Transform.Find("Script")!.SceneObject;
        var cover = page.Transform.Find("Block")!.SceneObject.GetComponent<Image>()!;
        Assert.True(cover.SceneObject.ActiveSelf);
        Assert.False(script.ActiveSelf);
        // By now the fade must be over: the cover is fully transparent and no longer catches
        // pointer input, and the script object has taken over.
        _test.RunSeconds(0.45);
        Assert.True(script.ActiveSelf);
        Assert.False(cover.RaycastTarget);
        Assert.Equal(0f, cover.Alpha, 3);
    }

    [Fact]
    public void A_second_switch_replaces_a_loading_page_still_up()
    {
        new SceneObject("loading").AddComponent<MainAppLoadingPage>();
        _test.RunFrames(2);
        var first = SceneObject.Find(MainAppLoadingPage.PageObjectName);
        new SceneObject("loading again").AddComponent<MainAppLoadingPage>();
        _test.RunFrames(2);
        // The C# reference outlives the destroyed object, so IsAlive is asked instead of testing
        // for null.
        Assert.False(Kelvane.Engine.Objects.EngineObject.IsAlive(first));
        Assert.NotNull(SceneObject.Find(MainAppLoadingPage.PageObjectName));
    }

    [Fact]
    public void Going_home_clears_the_reset_flag_and_only_permanent_listeners_stay()
    {
        var store = SQLite.Instance;
        store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.NextSceneKey, MainAppLoadingPage.HomeScene);
        store.SetValue(MainAppLoadingPage.Table, MainAppLoadingPage.ResetLuaKey, true);
        var messages = GlobalMessageManager.Instance;
        messages.AddPermanentListener("coins", _ => { });
        messages.AddListener("level", _ => { });

        new SceneObject("loading").AddComponent<MainAppLoadingPage>();
        _test.RunFrame();

        // The default passed is true, so false can only come from a stored value; a key that was
        // merely missing would fail here.
        Assert.False(store.GetValue(MainAppLoadingPage.Table, MainAppLoadingPage.ResetLuaKey, true));
        Assert.Equal(1, messages.Bus.ListenerCount("coins"));
        Assert.Equal(0, messages.Bus.ListenerCount("level"));
    }
}
