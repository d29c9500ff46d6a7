using Kelvane.Lua;

namespace Kelvane.Host.Tests.LuaHost;

/// <summary>
/// docs/lua-api.md is the reference of what scripts can reach; it holds the host's section as its bindings write it
/// (the whole file, with the other assemblies' sections, is checked against the program's bindings end to end).
/// </summary>
public class LuaApiReferenceTests
{
    [Fact]
    public void The_committed_reference_holds_the_host_bindings()
    {
        var path = Path.Combine(RepositoryRoot(), "docs", "lua-api.md");
        var section = Kelvane.Host.LuaBindings.ApiReference.Trim();
        Assert.True(File.Exists(path) && File.ReadAllText(path).Contains(section, StringComparison.Ordinal),
            "docs/lua-api.md does not hold the host's current bindings; run the end-to-end reference test to get the fresh file.");
    }

    [Fact]
    public void The_background_downloader_is_host_only()
    {
        var reference = LuaApiReference.Compose(Kelvane.Host.LuaBindings.ApiReference);
        Assert.DoesNotContain("AppBackgroundDownload", reference);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Kelvane.sln) was not found above the test folder");
    }
}
