/*
 * Checks that a Lua function added as a listener to a C# UI event receives the event's value. Each
 * test clears the trace, puts a control or event into a Lua global, adds the listener from a
 * script and then raises the event from C#. The listener notes what it got, and Trace() returns it
 * as text.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;

namespace Kelvane.Host.Tests.LuaHost;

/// <summary>The value events of the UI controls reached from scripts through the host bindings.</summary>
public class LuaValueEventTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_Lua_listener_on_a_slider_receives_its_new_value()
    {
        LuaManager.Instance.DoLuaString("trace = {}");
        var slider = new SceneObject("slider").AddComponent<Slider>();
        // Setting a global hands the live object to Lua, so the script's AddListener acts on the
        // same slider the test changes below.
        LuaManager.Instance.Lua!["slider"] = slider;
        LuaManager.Instance.DoLuaString("slider.OnValueChanged:AddListener(function(v) note('value', v) end)");

        slider.Value = 0.5f;

        Assert.Equal("value 0.5", _host.Trace());
    }

    [Fact]
    public void A_Lua_listener_on_a_vector_event_receives_the_vector()
    {
        LuaManager.Instance.DoLuaString("trace = {}");
        var changed = new UIEvent<Vector2>();
        LuaManager.Instance.Lua!["changed"] = changed;
        LuaManager.Instance.DoLuaString("changed:AddListener(function(p) note('pos', p.X, p.Y) end)");

        changed.Invoke(new Vector2(0.25f, 1));

        // Y was given as 1 but is a float, which Lua prints as "1.0"; 0.25 is exact in binary and
        // so shows no rounding digits.
        Assert.Equal("pos 0.25 1.0", _host.Trace());
    }
}
