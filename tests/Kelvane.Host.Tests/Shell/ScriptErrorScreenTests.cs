using System.Numerics;
using Kelvane.DeviceSdk.Settings;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using DeviceStandIn = Kelvane.DeviceSdk.DeviceSdk;

namespace Kelvane.Host.Tests.Shell;

// Script errors are announced process-wide, so this runs while no other test raises them.
public class ScriptErrorScreenTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_script_error_shows_where_and_the_traceback_which_can_be_copied_and_closed()
    {
        var copied = new List<string>();
        // The clipboard is replaced by the list's Add, so copied text lands in the list.
        _test.Engine.Platform.SetClipboardText = copied.Add;
        var screen = ScriptErrorScreen.Install();
        LuaManager.LogError("LuaComponent>> Comm/MainPage:Start",
            new InvalidOperationException("Comm/MainPage.lua:12: attempt to index a nil value\nstack traceback:\n\t[C]: in ?"));
        _test.RunFrame();

        Assert.StartsWith("LuaComponent>> Comm/MainPage:Start", screen.Shown);
        var message = screen.Transform.Find("Panel/Message")!.SceneObject.GetComponent<Text>()!;
        Assert.Contains("stack traceback:", message.Value);
        screen.CopyToClipboard();
        Assert.Equal([screen.Shown!], copied);
        screen.Close();
        Assert.Null(screen.Shown);
        Assert.False(screen.Transform.Find("Panel")!.SceneObject.ActiveSelf);
        // Errors are announced process-wide, so a screen left alive could react to those of later
        // tests.
        SceneObject.DestroyImmediate(screen.SceneObject);
    }

    [Fact]
    public void The_error_screen_lies_above_the_ad_banner_and_its_Close_button_answers_over_it()
    {
        using var data = new TempDirectory();
        var engine = _test.Engine;
        engine.Platform.PersistentDataPath = data.Path;
        var settings = new DeviceSettings();
        settings.ads.bannerHeight = 200;
        using var device = DeviceStandIn.Install(engine, settings);
        // The injected click reaches the button through the event system, which this test has to
        // create itself.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var screen = ScriptErrorScreen.Install();
        var hub = PluginManager.Instance;
        // Keeps the hub from showing a banner by itself, so the banner comes from the ShowAd call
        // below.
        hub.autoShowBanner = false;
        Assert.True(hub.adsPlugin.ShowAd(AdType.AdTypeBannerAds));
        _test.RunSeconds(1);
        LuaManager.LogError("LuaComponent>> Comm/MainPage:Start", new InvalidOperationException("boom"));
        _test.RunFrame();

        // The Close button's middle, on a 720 x 1280 screen, falls on the banner strip along the bottom.
        var close = new Vector2(0.73f * engine.Platform.ScreenWidth, 0.075f * engine.Platform.ScreenHeight);
        // Guards the test itself: the point is (525.6, 96), and if it missed the banner, the click
        // would not show which of the two lies on top.
        Assert.True(device.Screen.Layout.Banner.Contains(close));
        InputSystem.For(engine).Injector.Click(0, close);
        _test.RunFrames(3);

        Assert.Null(screen.Shown);
        // The using declarations end after these lines, device first and then the directory, so
        // the hub and the screen are gone before either.
        SceneObject.DestroyImmediate(hub.SceneObject);
        SceneObject.DestroyImmediate(screen.SceneObject);
    }
}
