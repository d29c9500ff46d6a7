
/*
 * Checks how LuaLoader turns a script name into an archive and an asset, and which sources it
 * accepts. The tests pack archives into the fixture's data directory, load scripts through
 * LuaManager and look at the loader's Bundles, which is keyed by archive name without folder or
 * extension. Others show what must not be loaded: paths outside the data directory, loose files
 * and files that are not archives.
 */
namespace Kelvane.Host.Tests.LuaHost;

public class LuaLoaderTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The folder is lowercased, its separators become underscores and "lua_" goes in front, so
    /// Game/Level gives lua_game_level; without a folder the key is just "lua". The file name keeps
    /// its case, and a ".lua" ending makes no difference.
    /// </summary>
    [Theory]
    [InlineData("Main", "lua", "Main.lua.bytes")]
    [InlineData("Main.lua", "lua", "Main.lua.bytes")]
    [InlineData("UI/Panel", "lua_ui", "Panel.lua.bytes")]
    [InlineData("Game/Level/Board.lua", "lua_game_level", "Board.lua.bytes")]
    [InlineData("Comm/Main.lua", "lua_comm", "Main.lua.bytes")]
    public void A_script_maps_to_the_archive_of_its_folder_and_the_asset_of_its_file(string file, string key, string asset)
    {
        Assert.Equal(key, LuaLoader.BundleKeyOf(file));
        Assert.Equal(asset, LuaLoader.AssetNameOf(file));
    }

    [Fact]
    public void A_folder_archive_is_registered_on_first_use_and_later_scripts_are_read_from_it_without_reloading()
    {
        var archive = _host.Pack("lua/lua_game_level.abpack",
            ("Board", "local Cell = require 'Game/Level/Cell' return { cells = Cell.count }"),
            ("Cell", "return { count = 81 }"),
            ("Tile", "return 'tile'"));
        var manager = LuaManager.Instance;
        Assert.False(manager.Loader!.Bundles.ContainsKey("lua_game_level"));

        using var board = manager.RequireFile("Game/Level/Board")!;
        var opened = manager.Loader.Bundles["lua_game_level"];
        // With the file gone, Tile can only come from the archive already opened. Cell was read
        // earlier, when Board required it.
        File.Delete(archive);

        Assert.Equal(81L, board["cells"]);
        // Dots in the name work like slashes and lead to the same archive.
        Assert.Equal(["tile"], manager.DoLuaString("return require('Game.Level.Tile')"));
        Assert.Same(opened, manager.Loader.Bundles["lua_game_level"]);
    }

    [Fact]
    public void Root_scripts_come_from_the_root_archive_and_missing_scripts_raise_the_require_error()
    {
        _host.Pack("lua/lua.abpack", ("Top", "return 'top'"));
        var manager = LuaManager.Instance;

        Assert.Equal(["top"], manager.DoLuaString("return require 'Top'"));
        var error = Assert.Throws<Kelvane.Lua.LuaException>(() => manager.DoLuaString("require 'Game/Nowhere'"));
        Assert.Contains("Game/Nowhere", error.Error);
        // The loader itself answers null for a missing script; the exception comes from require.
        Assert.Null(manager.Loader!.ReadFile("Game/Nowhere.lua"));
    }

    /// <summary>
    /// One path climbs out with "..", the other is absolute. Both must be refused and logged
    /// without adding a key.
    /// </summary>
    [Theory]
    [InlineData("../outside/lua_x.abpack")]
    [InlineData("/etc/lua_x.abpack")]
    public void Archive_paths_that_leave_the_data_directory_are_refused(string name)
    {
        var manager = LuaManager.Instance;
        manager.Loader!.AddBundle(name);

        Assert.DoesNotContain("lua_x", manager.Loader.Bundles.Keys);
        Assert.Equal(1, _host.LogCount("LuaLoader.AddBundle: refused path"));
    }

    [Fact]
    public void Loose_script_files_beside_the_archives_and_under_the_development_roots_are_never_read()
    {
        // The same script is put in each place a plain file lookup might try, so require fails
        // only if none of them is read.
        File.WriteAllText(_host.Data.Combine("Loose.lua"), "return 'loose'");
        Directory.CreateDirectory(_host.Data.Combine("lua"));
        File.WriteAllText(_host.Data.Combine("lua", "Loose.lua"), "return 'loose'");
        Directory.CreateDirectory(LuaConst.DataRoot);
        File.WriteAllText(Path.Combine(LuaConst.DataRoot, "Loose.lua"), "return 'loose'");

        Assert.Throws<Kelvane.Lua.LuaException>(() => LuaManager.Instance.DoLuaString("return require 'Loose'"));
    }

    [Fact]
    public void An_archive_that_is_not_a_packed_archive_is_skipped()
    {
        // The lua folder already exists, because the fixture packed the entry script's archive
        // into it.
        File.WriteAllText(_host.Data.Combine("lua", "lua_broken.abpack"), "not a zip");
        var manager = LuaManager.Instance;
        manager.Loader!.AddBundle("lua/lua_broken.abpack");

        Assert.DoesNotContain("lua_broken", manager.Loader.Bundles.Keys);
    }
}
