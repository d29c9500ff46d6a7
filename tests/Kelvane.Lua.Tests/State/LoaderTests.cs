/*
 * Covers how Lua's require, dofile and loadfile, and the host's DoFile and Require, reach scripts
 * through the Loader delegate. Create returns a state whose loader looks names up in _archive and
 * logs them in _requests, so a test can check both the result and which names were asked for. A
 * null from the loader means that there is no such script.
 */
using System.Text;

namespace Kelvane.Lua.Tests.State;

public class LoaderTests
{
    private readonly Dictionary<string, string> _archive = new()
    {
        ["Game/Level/Board.lua"] = "local Cell = require 'Game/Level/Cell'\nlocal M = { title = '棋盘 ✓', args = { ... } }\nfunction M.cell() return Cell.size end\nfunction M.fail()\n  local t = nil\n  return t.x\nend\nloads = (loads or 0) + 1\nreturn M",
        ["Game/Level/Cell.lua"] = "return { size = 3 }",
        ["Game/Bad.lua"] = "x = = 1",
        ["Game/Main.lua"] = "return 'main', ...",
        ["Game/Env.lua"] = "return value",
    };

    private readonly List<string> _requests = [];

    private LuaState Create()
    {
        var lua = new LuaState();
        lua.Loader = name =>
        {
            _requests.Add(name);
            // The leading "@" marks the chunk name as a file name, so Lua's messages begin with
            // the path, as in "Game/Level/Board.lua:6:".
            return _archive.TryGetValue(name, out var text) ? new LuaChunk(Encoding.UTF8.GetBytes(text), "@" + name) : null;
        };
        return lua;
    }

    [Fact]
    public void NestedRequiresLoadEachModuleOnceUnderOneName()
    {
        using var lua = Create();
        // Three spellings of one module must share a single entry: the tables are identical, loads
        // stays at 1 and the loader is asked once for Board and once for Cell. The chunk receives
        // the slash form of the name and the file path as its arguments.
        var result = lua.DoString("local a = require 'Game/Level/Board' local b = require 'Game.Level.Board' local c = require 'Game/Level/Board.lua'\n" +
                                  "return a == b and b == c, a.cell(), a.title, a.args[1], a.args[2], loads");
        Assert.Equal([true, 3L, "棋盘 ✓", "Game/Level/Board", "Game/Level/Board.lua", 1L], result);
        Assert.Equal(["Game/Level/Board.lua", "Game/Level/Cell.lua"], _requests);
    }

    [Fact]
    public void ErrorsNameTheArchivePath()
    {
        using var lua = Create();
        Assert.Contains("Game/Level/Board.lua:6: attempt to index a nil value (local 't')",
            Assert.Throws<LuaException>(() => lua.DoString("require('Game/Level/Board').fail()")).Error);
        Assert.Contains("error loading module 'Game/Bad' from file 'Game/Bad.lua':\n\tGame/Bad.lua:1: unexpected symbol near '='",
            Assert.Throws<LuaException>(() => lua.DoString("require 'Game.Bad'")).Error);
        string missing = Assert.Throws<LuaException>(() => lua.DoString("require 'Game/Missing'")).Error;
        Assert.Contains("module 'Game/Missing' not found:", missing);
        Assert.Contains("no field package.preload['Game/Missing']", missing);
        Assert.Contains("no file 'Game/Missing.lua' in the host loader", missing);
    }

    [Fact]
    public void BytecodeFromTheLoaderIsRefused()
    {
        using var lua = Create();
        // Lua recognises bytecode by its first byte, the escape character, which survives the trip
        // through a C# string and Latin-1.
        var bytecode = (string)lua.DoString("return string.dump(function() return 1 end)")[0]!;
        lua.Loader = _ => new LuaChunk(Encoding.Latin1.GetBytes(bytecode), "@Game/Bin.lua");
        Assert.Contains("attempt to load a binary chunk (mode is 't')", Assert.Throws<LuaException>(() => lua.DoString("require 'Game/Bin'")).Error);
    }

    [Fact]
    public void DofileAndLoadfileGoThroughTheLoader()
    {
        using var lua = Create();
        // Main.lua returns 'main' followed by its arguments, so a single result shows that none
        // were passed. In the next line the global value is looked up in the table given to
        // loadfile, which yields 7. For a missing file loadfile returns nil and a message, while
        // DoFile throws with the same text.
        Assert.Equal(["main"], lua.DoString("return dofile('Game/Main.lua')"));
        Assert.Equal([7L], lua.DoString("return loadfile('Game/Env.lua', 't', { value = 7 })()"));
        Assert.Equal([null, "cannot open Game/None.lua"], lua.DoString("return loadfile('Game/None.lua')"));
        Assert.Equal(["main"], lua.DoFile("Game/Main.lua"));
        Assert.Equal("cannot open Game/None.lua", Assert.Throws<LuaException>(() => lua.DoFile("Game/None.lua")).Error);
        using var cell = Assert.IsType<LuaTable>(lua.Require("Game.Level.Cell"));
        Assert.Equal(3L, cell["size"]);
    }

    [Fact]
    public void PreloadIsHonouredAndLoaderFailuresAreErrors()
    {
        using var lua = Create();
        // The parentheses cut require down to its first result, so the comparison sees one value.
        Assert.Equal([5L], lua.DoString("package.preload['x.y'] = function() return 5 end return (require 'x.y')"));
        // An exception thrown by the host's loader has to arrive as a LuaException that names the
        // file and keeps the original message.
        lua.Loader = _ => throw new IOException("disk gone");
        Assert.Contains("the host loader failed on 'Game/X.lua': disk gone", Assert.Throws<LuaException>(() => lua.DoString("require 'Game/X'")).Error);
    }
}
