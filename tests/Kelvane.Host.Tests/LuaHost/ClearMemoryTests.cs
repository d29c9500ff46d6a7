/*
 * Runs Util.ClearMemory from a script and checks which textures survive it.
 */
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;

namespace Kelvane.Host.Tests.LuaHost;

public class ClearMemoryTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ClearMemory_from_a_script_releases_what_nothing_holds_and_keeps_what_a_script_holds()
    {
        // Only this C# local refers to the texture, which does not count as holding it:
        // ClearMemory releases it all the same.
        var loose = new Texture2D(2, 2) { Name = "loose" };
        LuaManager.Instance.DoLuaString("""
            kept = Texture2D.New(2, 2)
            local dropped = Texture2D.New(2, 2)
            dropped = nil
            Util.ClearMemory()
            """);
        var kept = (Texture2D)LuaManager.Instance.DoLuaString("return kept")[0]!;

        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(loose));
        // Three textures were made; only the one in the Lua global kept is left.
        Assert.Equal(1, _host.Test.Engine.LiveAssets.Count<Texture2D>());
    }
}
