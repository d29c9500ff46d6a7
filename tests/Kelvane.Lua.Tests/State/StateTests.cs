/*
 * Covers the host side of LuaState: running chunks, reading and writing globals, holding
 * references to functions and tables, error reporting, memory and closing. Lua integers arrive as
 * long and floats as double, which is why the expected values carry an L or a decimal point.
 * Functions and tables come back as disposable references that the test must release. Several
 * tests run another chunk after a failure or a close to see what state is left.
 */
using Kelvane.Lua.Native;

namespace Kelvane.Lua.Tests.State;

public class StateTests
{
    [Fact]
    public void RunsTextAndKeepsNumberSubtypesAndUtf8()
    {
        using var lua = new LuaState();
        Assert.Equal([3L, 2.5, "棋盘 ✓", true, null], lua.DoString("return 1 + 2, 5 / 2, '棋盘 ✓', true, nil"));
        lua["title"] = "标题";
        // The length operator counts bytes: two characters of three UTF-8 bytes each make 6.
        Assert.Equal(["标题", 6L], lua.DoString("return title, #title"));
    }

    [Fact]
    public void PrintGoesToTheHost()
    {
        using var lua = new LuaState();
        var lines = new List<string>();
        lua.Print = lines.Add;
        lua.DoString("print('a', 1, nil, 2.5, true) print() print(setmetatable({}, { __tostring = function() return 'obj' end }))");
        // One print call gives one line, with its values joined by tabs; a call without arguments
        // still gives an empty line.
        Assert.Equal(["a\t1\tnil\t2.5\ttrue", "", "obj"], lines);
    }

    [Fact]
    public void GlobalsByDottedPath()
    {
        using var lua = new LuaState();
        lua.DoString("a = { b = { c = 5 } }");
        Assert.Equal(5L, lua["a.b.c"]);
        lua["a.b.d"] = 7.5;
        Assert.Equal([7.5], lua.DoString("return a.b.d"));
        // Reading through a missing table gives null, but writing there throws, because no table
        // exists to hold the value.
        Assert.Null(lua["a.nope.x"]);
        Assert.Throws<LuaException>(() => lua.SetGlobal("a.nope.x", 1));
    }

    [Fact]
    public void FunctionAndTableReferences()
    {
        using var lua = new LuaState();
        lua.DoString("function add(a, b) return a + b, 'sum' end Board = { base = 5 } function Board:cell(x, y) return self.base + x * y end");
        using (var add = lua.GetFunction("add")!)
            Assert.Equal([3L, "sum"], add.Call(1, 2));
        using var board = lua.GetTable("Board")!;
        // CallMethod passes the table itself as self, so the result is 5 + 1 * 2 = 7.
        Assert.Equal([7L], board.CallMethod("cell", 1, 2));
        board["base"] = 10L;
        Assert.Equal(10L, board["base"]);
        // A global of the wrong type gives null, just like a missing one.
        Assert.Null(lua.GetFunction("Board"));
        Assert.Null(lua.GetTable("missing"));
    }

    [Fact]
    public void DisposedReferencesLeaveNothingBehind()
    {
        using var lua = new LuaState();
        lua.DoString("function f(x) return x end");
        // Collecting before both readings keeps ordinary garbage out of the difference. The loop
        // makes 20,000 references; if each left even 16 bytes behind, that would be 320,000 bytes,
        // well beyond the 65,536 allowed.
        lua.Collect();
        long before = lua.MemoryBytes;
        for (int i = 0; i < 10_000; i++)
        {
            using var f = lua.GetFunction("f")!;
            using var t = lua.NewTable();
            Assert.Equal(i, f.CallInt64(i));
        }
        lua.Collect();
        Assert.InRange(lua.MemoryBytes - before, -64 * 1024, 64 * 1024);
    }

    [Fact]
    public void RuntimeErrorsCarryFileLineAndTraceback()
    {
        using var lua = new LuaState();
        var ex = Assert.Throws<LuaException>(() => lua.DoString("local function deep()\n  local t = nil\n  return t.x\nend\ndeep()", "@Game/Err.lua"));
        Assert.Equal("Game/Err.lua:3: attempt to index a nil value (local 't')", ex.Error);
        Assert.StartsWith("stack traceback:", ex.LuaTraceback);
        Assert.Contains("Game/Err.lua:3: in ", ex.LuaTraceback);
        Assert.Contains(ex.Error, ex.Message);
    }

    /// <summary>
    /// An error value need not be a string: a plain table gives a placeholder text, and one with
    /// __tostring gives its own. The addition in f() + 1 prevents a tail call, so every level keeps
    /// its frame until the stack overflows. The sum run afterwards shows that the state still
    /// works.
    /// </summary>
    [Theory]
    [InlineData("x = = 1", "[string \"chunk\"]:1: unexpected symbol near '='")]
    [InlineData("error({ code = 42 })", "(error object is a table value)")]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'custom' end }))", "custom")]
    [InlineData("local function f() return f() + 1 end f()", "stack overflow")]
    public void ErrorsOfEveryKindReachTheHost(string code, string expected)
    {
        using var lua = new LuaState();
        Assert.Contains(expected, Assert.Throws<LuaException>(() => lua.DoString(code)).Error);
        Assert.Equal([2L], lua.DoString("return 1 + 1"));
    }

    [Fact]
    public void FailedCallsLeaveTheStackBalanced()
    {
        using var lua = new LuaState();
        // Reads the native stack height directly, since a slot leaked by a failed call would not
        // show in any result; 1000 failures would add up.
        int top = LuaNative.lua_gettop(lua.Handle);
        for (int i = 0; i < 1000; i++) Assert.Throws<LuaException>(() => lua.DoString("error('x')"));
        Assert.Equal(top, LuaNative.lua_gettop(lua.Handle));
    }

    [Fact]
    public void CollectorControlAndMemoryCounts()
    {
        using var lua = new LuaState();
        // With the automatic collector stopped, the growth of the 10,000 tables can be measured
        // without a collection in between. An explicit Collect must still free them.
        lua.IsCollectorRunning = false;
        Assert.False(lua.IsCollectorRunning);
        long before = lua.MemoryBytes;
        lua.DoString("junk = {} for i = 1, 10000 do junk[i] = { i } end");
        Assert.True(lua.MemoryBytes > before + 100_000);
        lua.DoString("junk = nil");
        lua.Collect();
        Assert.True(lua.MemoryBytes < before + 50_000);
        lua.IsCollectorRunning = true;
        Assert.True(lua.IsCollectorRunning);
    }

    [Fact]
    public void ScriptClosingItsOwnStateFinishesFirst()
    {
        // The script closes the state that is running it and then goes on creating host objects.
        // The result 5 shows that closing waits for the outer call to finish; after that the
        // handle is zero and new calls are refused. There is no using here, since the script does
        // the closing.
        var lua = LuaTestState.Create();
        lua["closer"] = new StateCloser(lua);
        Assert.Equal([5L], lua.DoString("closer:Close() local t = {} for i = 1, 100 do t[i] = ResManager(i) end return 5"));
        Assert.True(lua.IsClosed);
        Assert.Equal(IntPtr.Zero, lua.Handle);
        Assert.Throws<ObjectDisposedException>(() => lua.DoString("return 1"));
    }

    [Fact]
    public void ClosedStateRefusesCalls()
    {
        var lua = new LuaState();
        var f = lua.LoadString("return 1");
        lua.Dispose();
        Assert.True(lua.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => lua.DoString("return 1"));
        // A function may outlive its state: calling it throws, but disposing it afterwards must
        // not.
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        f.Dispose();
    }
}
