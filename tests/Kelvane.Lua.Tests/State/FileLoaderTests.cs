/*
 * Checks LuaFileLoader against real files in a temporary directory that is created per test
 * instance and deleted with its contents on Dispose.
 */
namespace Kelvane.Lua.Tests.State;

public sealed class FileLoaderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kelvane-lua-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ReadsScriptsUnderItsRootsOnly()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scripts", "Game"));
        File.WriteAllText(Path.Combine(_root, "scripts", "Game", "A.lua"), "return 'a'");
        // Sits beside the search path, not under it, so neither the relative climb nor the
        // absolute path may return it.
        File.WriteAllText(Path.Combine(_root, "outside.lua"), "return 'escaped'");
        var loader = new LuaFileLoader();
        loader.AddSearchPath(Path.Combine(_root, "scripts"));
        using var lua = new LuaState { Loader = loader.Load };
        Assert.Equal(["a"], lua.DoString("return (require 'Game.A')"));
        Assert.Null(loader.ReadFile("../outside"));
        Assert.Null(loader.ReadFile(Path.Combine(_root, "outside.lua")));
        // The same script loaded through require a moment ago, so the null is due to archive mode.
        loader.ArchiveMode = true;
        Assert.Null(loader.ReadFile("Game/A.lua"));
    }
}
