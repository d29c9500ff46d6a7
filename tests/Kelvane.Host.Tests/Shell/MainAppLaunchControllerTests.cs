/*
 * Drives MainAppLaunchController through its progress bar, its choice of reference resolution and
 * the ways it starts Lua. Page builds the launch page by hand and adds the controller last; the
 * tests then run frames and read the slider, the text, the scaler or luaCom. FakeSdk counts the
 * ready notices, and the network reply is posted as a message to PluginManager's object. Platform
 * settings a test depends on are made before Page is called.
 */
using System.Numerics;
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Platform;
using Kelvane.Engine.UI;
using Kelvane.Host.Tests.Platform;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Shell;

public class MainAppLaunchControllerTests : IDisposable
{
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 50);
    private readonly FakeSdk _sdk;
    /// <summary>
    /// This and the next three fields are filled by Page, so a test has to build a page before it
    /// reads them.
    /// </summary>
    private SceneObject _luaCom = null!;
    private Slider _slider = null!;
    private Text _text = null!;
    private CanvasScaler _scaler = null!;

    public MainAppLaunchControllerTests() => _sdk = new FakeSdk(_test.Engine);

    public void Dispose() => _test.Dispose();

    private MainAppLaunchController Page(int width = 720, int height = 1280)
    {
        _test.Engine.Platform.ScreenWidth = width;
        _test.Engine.Platform.ScreenHeight = height;
        var page = SceneObject.CreateWith<RectTransform>("Launch");
        page.AddComponent<Canvas>();
        _scaler = page.AddComponent<CanvasScaler>();
        _scaler.ReferenceResolution = new Vector2(1080, 1920);
        var group = Child(page, "Bar").AddComponent<CanvasGroup>();
        group.SceneObject.SetActive(false);
        // The text is never handed to the controller, yet the tests expect it to be written. Keep
        // its name and its place under the bar group.
        var text = Child(group.SceneObject, "Text");
        text.SetActive(false);
        _text = text.AddComponent<Text>();
        _slider = Child(page, "Slider").AddComponent<Slider>();
        _luaCom = Child(page, "luaCom");
        // Starts inactive, so that its activation is the sign that Lua was started.
        _luaCom.SetActive(false);
        var controller = page.AddComponent<MainAppLaunchController>();
        controller.luaCom = _luaCom;
        controller.loadingBarGroup = group;
        controller.slider = _slider;
        return controller;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateWith<RectTransform>(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    [Fact]
    public void The_bar_never_goes_back_and_stops_recording_at_the_middle()
    {
        var controller = Page();
        // 0.6 * 0.5 = 0.3 and then 0.4 * 0.5 = 0.2. The lower value is ignored, and the slider
        // still stands at 0.3 once the 0.2 seconds have passed.
        controller.UpdateProgress(0.6f * 0.5f, 0.2f);
        controller.UpdateProgress(0.4f * 0.5f, 0.2f);
        _test.RunSeconds(0.3);
        Assert.Equal(0.3f, _slider.Value, 3);
        controller.UpdateProgress(0.9f, 0.2f);
        // The recorded progress stops at 0.5 although 0.9 was asked for, while the slider goes on
        // to 0.9. The later call with 0.5 must not pull it back.
        Assert.Equal(0.5f, controller.CurrentProgress);
        controller.UpdateProgress(0.5f, 0.2f);
        _test.RunSeconds(0.3);
        Assert.Equal(0.9f, _slider.Value, 3);
        Assert.Equal("90 %", _text.Value);
    }

    /// <summary>
    /// 2160 / 1080 = 2.0 switches to 720 x 1280, while 2106 / 1080 = 1.95 exactly keeps 1080 x
    /// 1920.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 2106, false)]
    public void A_tall_screen_switches_the_reference_resolution(int width, int height, bool switched)
    {
        Page(width, height);
        _test.RunFrames(2);
        Assert.Equal(switched ? new Vector2(720, 1280) : new Vector2(1080, 1920), _scaler.ReferenceResolution);
    }

    [Fact]
    public void An_offline_launch_fills_half_the_bar_and_starts_lua_without_asking_a_server()
    {
        _test.Engine.Platform.Reachability = NetworkReachability.NotReachable;
        Page();
        _test.RunSeconds(0.2);
        Assert.Equal("0 %", _text.Value);
        // The controller has sent its notice once and is waiting: Lua stays off until the reply
        // arrives.
        Assert.Equal(1, _sdk.CountOf(ReadyNotice.Ready));
        Assert.False(_luaCom.ActiveSelf);
        // The reply says the network is not ready, and Lua starts all the same, with the bar at
        // one half.
        InboundMessages.Post(_test.Engine, PluginManager.ObjectName, "OnNetworkIsReady", "false");
        _test.RunSeconds(0.3);
        Assert.True(_luaCom.ActiveSelf);
        Assert.Equal(0.5f, _slider.Value, 3);
        Assert.Equal("50 %", _text.Value);
        Assert.True(_test.Logs.Contains("#### launch (device-offline) s2_1: launch ctrl(cs) >  ####"));
        Assert.True(AppConst.UpdateMode);
    }

    [Fact]
    public void In_the_editor_lua_starts_at_once_without_a_network_check()
    {
        _test.Engine.Platform.Platform = AppPlatform.Editor;
        Page();
        _test.RunSeconds(0.2);
        // No reply was posted in this test, so Lua did not wait for one.
        Assert.True(_luaCom.ActiveSelf);
        Assert.Equal(0, _sdk.CountOf(ReadyNotice.Ready));
        Assert.True(_test.Logs.Contains("#### launch (editor) s2_2: launch ctrl(cs) >  ####"));
    }
}
