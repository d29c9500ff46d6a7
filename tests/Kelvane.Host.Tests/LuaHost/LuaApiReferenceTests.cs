using Kelvane.Lua;

namespace Kelvane.Host.Tests.LuaHost;

/// <summary>What the host's own bindings keep out of the Lua API reference (the whole reference is checked with the App).</summary>
public class LuaApiReferenceTests
{
    [Fact]
    public void The_background_downloader_is_host_only()
    {
        var reference = LuaApiReference.Compose(Kelvane.Host.LuaBindings.ApiReference);
        Assert.DoesNotContain("AppBackgroundDownload", reference);
    }
}
