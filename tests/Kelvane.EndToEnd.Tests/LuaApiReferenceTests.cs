using Kelvane.App;

namespace Kelvane.EndToEnd.Tests;

/// <summary>docs/lua-api.md is the reference of what the program's scripts can reach: every assembly's bindings.</summary>
public class LuaApiReferenceTests
{
    [Fact]
    public void The_committed_reference_matches_the_program_bindings()
    {
        var expected = AppAssemblies.LuaApiReference();
        var path = Path.Combine(ShippedContent.RepositoryRoot(), "docs", "lua-api.md");
        if (File.Exists(path) && File.ReadAllText(path) == expected) return;
        var fresh = Path.Combine(Path.GetTempPath(), "lua-api.md");
        File.WriteAllText(fresh, expected);
        Assert.Fail($"docs/lua-api.md is out of date with the bindings; the current reference is in {fresh}: copy it over.");
    }
}
