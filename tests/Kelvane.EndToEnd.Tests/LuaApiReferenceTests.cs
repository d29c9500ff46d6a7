/*
 * Regenerates the Lua API reference from the bindings and fails unless the committed
 * docs/lua-api.md equals it character for character, so a change to the bindings has to come with
 * its regenerated reference.
 */
using Kelvane.App;

namespace Kelvane.EndToEnd.Tests;

/// <summary>docs/lua-api.md is the reference of what scripts can reach; it must follow every assembly's bindings.</summary>
public class LuaApiReferenceTests
{
    [Fact]
    public void The_committed_reference_matches_the_bindings()
    {
        var expected = AppAssemblies.LuaApiReferenceText();
        var path = Path.Combine(RepositoryRoot(), "docs", "lua-api.md");
        if (File.Exists(path) && File.ReadAllText(path) == expected) return;
        // A missing file and a differing one both end here; the new text goes to the temp folder,
        // which leaves the working tree as it was.
        var fresh = Path.Combine(Path.GetTempPath(), "lua-api.md");
        File.WriteAllText(fresh, expected);
        Assert.Fail($"docs/lua-api.md is out of date with the bindings; the current reference is in {fresh}: copy it over.");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Kelvane.sln) was not found above the test folder");
    }
}
