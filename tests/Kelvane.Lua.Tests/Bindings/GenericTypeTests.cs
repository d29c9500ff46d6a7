/*
 * Binds Signal in two closed forms and checks that listeners written in Lua receive what C# passes
 * to Invoke. Each closed form is found under a name that includes its type argument.
 */
using System.Numerics;
using Kelvane.Lua.Tests.Bindings.Samples;

namespace Kelvane.Lua.Tests.Bindings;

/// <summary>Closed generic types named by LuaBindType: members with the type arguments substituted.</summary>
public class GenericTypeTests
{
    [Fact]
    public void LuaListenerOnClosedGenericReceivesTheValueCSharpInvokesWith()
    {
        using var lua = LuaTestState.Create();
        var signal = new Signal<float>();
        lua["signal"] = signal;
        lua.Run("got = nil signal:AddListener(function(v) got = v end)");
        Assert.Equal(1, signal.ListenerCount);
        signal.Invoke(0.25f);
        // 0.25 is exact in both float and double, so widening the value keeps the equality true.
        Assert.Equal(0.25, lua["got"]);
    }

    [Fact]
    public void EachClosedFormIsItsOwnTypeUnderItsArgumentName()
    {
        using var lua = LuaTestState.Create();
        var signal = new Signal<Vector3>();
        lua["signal"] = signal;
        lua.Run("signal:AddListener(function(v) x = v.X end) signal.Last = Vector3(1, 2, 3)");
        signal.Invoke(new Vector3(7, 8, 9));
        Assert.Equal(7.0, lua["x"]);
        Assert.Equal(typeof(Signal<float>), lua.FindBoundType("Kelvane.Lua.Tests.Bindings.Samples.Signal<float>"));
        // Angle brackets cannot appear in a Lua identifier, so the closed forms are looked up by
        // string key; the bare name Signal must stay nil.
        Assert.Equal([true, true, true], lua.Run("return Signal == nil, Kelvane.Lua.Tests.Bindings.Samples['Signal<Vector3>'] ~= nil, _G['Signal<float>'] ~= nil"));
        Assert.Contains("bad argument #1 (listener) to 'Signal<float>.AddListener' (function expected, got integer 5)",
            lua.Fail("local s = _G['Signal<float>']() s:AddListener(5)"));
    }
}
