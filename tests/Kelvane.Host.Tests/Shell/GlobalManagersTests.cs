/*
 * Exercises the shell's managers on a test engine with a FakeSdk that records the calls they make:
 * module entry and ads, the return to the foreground, start-up settings and message listeners. The
 * tests reach the managers through their static Instance. Messages from the device are imitated by
 * posting to an object's name with InboundMessages and then running a frame. Where the current
 * scene matters, the test loads it first through LoadScene.
 */
using System.Text;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Input;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Scenes;
using Kelvane.Host.Tests.Platform;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Shell;

public class GlobalManagersTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly FakeSdk _sdk;

    public GlobalManagersTests()
    {
        _sdk = new FakeSdk(_test.Engine);
        // The scenes build nothing; these tests need only their names to be loadable.
        _test.Engine.Scenes.Register("Launch", _ => { });
        _test.Engine.Scenes.Register("MainApp_MainPage", _ => { });
    }

    public void Dispose() => _test.Dispose();

    private void LoadScene(string name)
    {
        _test.Engine.Scenes.LoadScene(name);
        _test.RunFrame();
    }

    [Fact]
    public void Entering_the_same_module_twice_reports_once_and_shows_at_most_one_ad()
    {
        LoadScene("MainApp_MainPage");
        var modules = ModuleManager.Instance;
        // The first entry returns true and is reported. The second, with the same name, returns
        // false and must add neither a screen event nor an ad call.
        Assert.True(modules.EnterModule("puzzle", isShowAd: true));
        Assert.False(modules.EnterModule("puzzle", isShowAd: true));
        Assert.Equal(1, _sdk.CountOf(QVXAnalyticsAdapter.SendScreenEvent));
        // Assert.Single also fails when nothing matches, so the ad has to be requested exactly
        // once.
        Assert.Single(_sdk.Calls, c => c == "AdsManager.showAd(2722)");
    }

    [Fact]
    public void A_module_entered_before_the_banner_scene_never_shows_an_ad()
    {
        LoadScene("Launch");
        // isShowAd is true here too, yet with the Launch scene loaded the call returns false and
        // no ad is requested.
        Assert.False(ModuleManager.Instance.EnterModule("home", isShowAd: true));
        Assert.Equal(0, _sdk.CountOf(QVXAdsAdapter.ShowAd));
    }

    [Fact]
    public void Returning_while_an_interstitial_shows_raises_only_the_resume_event()
    {
        LoadScene("MainApp_MainPage");
        // Reading Instance creates the manager, so an object with its name exists before the
        // message is posted to it.
        var global = GlobalManager.Instance;
        var heard = new List<string>();
        global.onAppResume.AddListener(() => heard.Add("resume"));
        global.onInterstitialWillShow.AddListener(() => heard.Add("interstitial"));
        InboundMessages.Post(_test.Engine, GlobalManager.ObjectName, "OnApplicationWillEnterForeground", null);
        _test.RunFrame();
        Assert.Equal(["resume", "interstitial"], heard);

        // Both messages are posted before a single frame runs. The expected result needs the
        // expanded ad to be handled first, so that the return finds it showing and adds "resume"
        // alone.
        InboundMessages.Post(_test.Engine, PluginManager.ObjectName, "OnAdsExpanded",
            """{"ad_type":2722,"error_msg":"","ad_id":""}""");
        InboundMessages.Post(_test.Engine, GlobalManager.ObjectName, "OnApplicationWillEnterForeground", null);
        _test.RunFrame();
        Assert.Equal(["resume", "interstitial", "resume"], heard);
        Assert.True(_test.Logs.Contains("OnApplicationWillEnterForeground: will show interstitial."));
    }

    /// <summary>
    /// The null row creates the manager through Instance and expects its defaults, 60 and false.
    /// The JSON row creates it from content whose fields replace them with 30 and true.
    /// </summary>
    [Theory]
    [InlineData(null, 60, false)]
    [InlineData("""{ "type": "GlobalManager", "frameRate": 30, "multiTouchEnabled": true }""", 30, true)]
    public void The_global_manager_applies_its_frame_rate_and_multi_touch_when_created(string? component,
        int frameRate, bool multiTouch)
    {
        // Start from values that match neither case, so only the manager can have set them.
        _test.Engine.Time.TargetFrameRate = 24;
        Input.MultiTouchEnabled = !multiTouch;

        if (component is null) _ = GlobalManager.Instance;
        else InstantiateWith(component);

        Assert.Equal(frameRate, _test.Engine.Time.TargetFrameRate);
        Assert.Equal(multiTouch, Input.MultiTouchEnabled);
    }

    /// <summary>An object made from content holding <paramref name="component"/>, as scenes and templates make them.</summary>
    private static void InstantiateWith(string component)
    {
        // The component types are registered before the template is instantiated, so that the type
        // name "GlobalManager" in the JSON can be resolved.
        ComponentTypes.RegisterAssembly(typeof(GlobalManager).Assembly);
        var json = $$"""{ "name": "Manager", "components": [ {{component}} ] }""";
        Templates.Instantiate(TemplateAsset.Parse("Manager", Encoding.UTF8.GetBytes(json), "Manager.template.json"));
    }

    [Fact]
    public void Permanent_listeners_survive_a_clean_and_the_others_do_not()
    {
        var messages = GlobalMessageManager.Instance;
        var heard = new List<string>();
        messages.AddPermanentListener("coins", a => heard.Add("coins:" + a));
        messages.AddListener("level", a => heard.Add("level:" + a));
        // This listener shares the topic with the recording one. Dispatch must contain its
        // exception, or the test would end at the first "coins" message.
        messages.AddListener("coins", _ => throw new InvalidOperationException("listener broke"));
        messages.Dispatch("coins", 3);
        // Removes the "level" listener and the throwing one, so "coins" with 4 still reaches the
        // permanent listener while "level" with 1 reaches nobody.
        messages.Bus.ClearNonPermanent();
        messages.Dispatch("coins", 4);
        messages.Dispatch("level", 1);
        Assert.Equal(["coins:3", "coins:4"], heard);
        Assert.Equal(0, messages.Bus.ListenerCount("level"));
        Assert.Equal(GlobalMessageManager.ObjectName, messages.SceneObject.Name);
    }
}
