/*
 * Pins the naming and ordering rules of the content builder by passing literal input straight to
 * its static methods, so no build runs and no state is shared. The rules cover the archive and
 * asset names of a script, the accepted sub-app keys and the flattening of archive dependencies.
 */
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Packing;

namespace Kelvane.ContentBuilder.Tests.Build;

public sealed class NamingTests
{
    /// <summary>
    /// Folders are lower-cased and joined with underscores, while the asset keeps the case of its
    /// file name; a name without ".lua" still ends in ".lua.bytes".
    /// </summary>
    [Theory]
    [InlineData("Main.lua", "lua/lua.abpack", "Main.lua.bytes")]
    [InlineData("UI/Panel.lua", "lua/lua_ui.abpack", "Panel.lua.bytes")]
    [InlineData("Game/Level/Board.lua", "lua/lua_game_level.abpack", "Board.lua.bytes")]
    [InlineData("Comm/Main", "lua/lua_comm.abpack", "Main.lua.bytes")]
    public void Scripts_go_to_the_archive_of_their_folder(string script, string archive, string asset)
    {
        Assert.Equal(archive, LuaArchiveNames.ArchiveFor(script));
        Assert.Equal(asset, LuaArchiveNames.AssetFor(script));
    }

    [Theory]
    [InlineData("alpha", true)]
    [InlineData("sub_app-2", true)]
    [InlineData("Alpha", false)]
    [InlineData("mainapp", false)]
    [InlineData("lua", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    public void Sub_app_keys_are_single_lower_case_names(string key, bool valid) =>
        Assert.Equal(valid, AppCompiler.IsValidSubAppKey(key));

    [Fact]
    public void Dependencies_are_expanded_with_the_deepest_first()
    {
        // "comm.abpack" has no entry of its own and is accepted because the set names it.
        var resolved = ArchiveDependencies.Resolve(new Dictionary<string, IReadOnlyList<string>>
        {
            ["a.abpack"] = ["b.abpack"],
            ["b.abpack"] = ["c.abpack", "comm.abpack"],
            ["c.abpack"] = [],
        }, new HashSet<string> { "comm.abpack" });
        // "a" names just "b", yet also receives what "b" needs, placed ahead of it.
        Assert.Equal(["c.abpack", "comm.abpack", "b.abpack"], resolved["a.abpack"]);
        Assert.Empty(resolved["c.abpack"]);
    }

    [Fact]
    public void A_dependency_circle_is_refused_with_its_path()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ArchiveDependencies.Resolve(new Dictionary<string, IReadOnlyList<string>>
        {
            ["a.abpack"] = ["b.abpack"],
            ["b.abpack"] = ["a.abpack"],
        }, new HashSet<string>()));
        Assert.Contains("a.abpack -> b.abpack -> a.abpack", error.Message);
    }
}
