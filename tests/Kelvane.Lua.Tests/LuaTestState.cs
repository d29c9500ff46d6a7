namespace Kelvane.Lua.Tests;

/// <summary>A real Lua state with this assembly's sample types bound.</summary>
public static class LuaTestState
{
    public static LuaState Create()
    {
        var lua = new LuaState();
        LuaBindings.Register(lua);
        return lua;
    }

    /// <summary>Runs a chunk named "@t.lua" and returns its results.</summary>
    public static object?[] Run(this LuaState lua, string code) => lua.DoString(code, "@t.lua");

    /// <summary>Runs a chunk that must fail and returns the error text.</summary>
    public static string Fail(this LuaState lua, string code) =>
        Assert.Throws<LuaException>(() => lua.DoString(code, "@t.lua")).Error;
}
