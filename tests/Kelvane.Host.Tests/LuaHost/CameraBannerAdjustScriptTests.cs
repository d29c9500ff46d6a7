/*
 * Drives CameraBannerAdjust from Lua: one script adds it to a camera, and a second switches all
 * instances off and on and notes the state after each call.
 */
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.Host.Tests.LuaHost;

public class CameraBannerAdjustScriptTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public void Dispose()
    {
        // Bottom is reached through the type and not through the fixture, so it is destroyed here,
        // while the engine that the fixture disposes next still exists.
        SceneObject.DestroyImmediate(CameraBannerAdjust.Bottom);
        _host.Dispose();
    }

    [Fact]
    public void A_script_adds_the_adjust_to_a_camera_and_switches_every_camera_off_and_on()
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        LuaManager.Instance.DoLuaString("""
            local cam = SceneObject.Find('Main Camera')
            adjust = cam:AddComponent(typeof(CameraBannerAdjust))
            adjust.debug = true
            """);
        _host.Test.RunFrames(2);
        LuaManager.Instance.DoLuaString("""
            trace = {}
            note(CameraBannerAdjust.instances.Count)
            CameraBannerAdjust.Disable()
            note(tostring(adjust.Enabled))
            CameraBannerAdjust.Enable()
            note(tostring(adjust.Enabled))
            """);
        Assert.Equal("1,false,true", _host.Trace());
    }
}
