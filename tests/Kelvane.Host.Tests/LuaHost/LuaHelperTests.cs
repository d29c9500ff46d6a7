
/*
 * Checks LuaHelper: the lookup of types by name, which answers only types bound to Lua, and the
 * two helpers that hand bytes or text to a Lua function.
 */
namespace Kelvane.Host.Tests.LuaHost;

public class LuaHelperTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Kelvane.LuaComponent", typeof(LuaComponent))]
    [InlineData("Kelvane.Util", typeof(Util))]
    [InlineData("Kelvane.Engine.Objects.SceneObject", typeof(Kelvane.Engine.Objects.SceneObject))]
    [InlineData("System.Numerics.Vector3", typeof(System.Numerics.Vector3))]
    [InlineData("System.Diagnostics.Process", null)]
    [InlineData("System.IO.File", null)]
    [InlineData("Kelvane.LuaUGUIPointerAndDragerComponent", null)]
    [InlineData("Kelvane.ZipUtility", null)]
    public void GetType_answers_only_bound_types(string name, Type? expected)
    {
        // Running an empty script makes the Lua state first, so the lookup has bound types to
        // search. The rows that expect null name types that exist but are not bound.
        LuaManager.Instance.DoLuaString("");
        Assert.Equal(expected, LuaHelper.GetType(name));
    }

    [Fact]
    public void A_type_asked_for_in_vain_is_logged_once()
    {
        LuaManager.Instance.DoLuaString("LuaHelper.GetType('System.Diagnostics.Process') LuaHelper.GetType('System.Diagnostics.Process')");
        // The script asks twice for the same name; the second failure stays silent.
        Assert.Equal(1, _host.LogCount("LuaHelper.GetType: no bound type named System.Diagnostics.Process"));
    }

    [Fact]
    public void Lua_functions_receive_the_bytes_and_the_text_and_only_lengths_are_logged()
    {
        LuaManager.Instance.DoLuaString("""
            trace = {}
            LuaHelper.OnCallLuaFunc('abc', function(b) note('bytes', b) end)
            LuaHelper.OnCallLuaFunc('abcd', nil)
            LuaHelper.OnJsonCallFunc('{"user":"secret"}', function(d) note('json', d) end)
            """);

        Assert.Equal("bytes abc,json {\"user\":\"secret\"}", _host.Trace());
        Assert.Equal(1, _host.LogCount("OnCallLuaFunc length:>>3"));
        Assert.Equal(1, _host.LogCount("OnCallLuaFunc length:>>4"));
        // The JSON text is 17 characters long, and only that number is logged. A nil function, as
        // in the 'abcd' call, still logs its length but calls nothing.
        Assert.Equal(1, _host.LogCount("OnJsonCallback data:>> lenght:>>17"));
        Assert.Equal(0, _host.LogCount("secret"));
    }
}
