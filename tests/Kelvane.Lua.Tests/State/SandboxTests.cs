/*
 * Fixes what a script can reach in a plain LuaState: functions that touch the process or files are
 * gone, modules come from preload or the host, bytecode is refused, and the Lua 5.1 names still
 * work. Every test makes its own state, without the sample bindings.
 */
namespace Kelvane.Lua.Tests.State;

public class SandboxTests
{
    [Theory]
    [InlineData("os.execute")]
    [InlineData("os.exit")]
    [InlineData("os.getenv")]
    [InlineData("io")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.tmpname")]
    [InlineData("package.loadlib")]
    public void ProcessLevelFunctionsAreRemoved(string name)
    {
        using var lua = new LuaState();
        Assert.Equal([true], lua.DoString($"return {name} == nil"));
        // Clearing the global io is not enough, because require returns whatever package.loaded
        // holds; the entry there has to be gone as well.
        Assert.Equal([true], lua.DoString("return package.loaded.io == nil and pcall(require, 'io') == false"));
    }

    [Fact]
    public void OnlyPreloadAndTheHostSearcherRemain()
    {
        using var lua = new LuaState();
        Assert.Equal([2L, "", ""], lua.DoString("return #package.searchers, package.path, package.cpath"));
    }

    [Fact]
    public void BinaryChunksAreRefused()
    {
        using var lua = new LuaState();
        // The script asks for mode 'b' itself, yet the message shows that 't' was applied. load
        // reports this by returning nil and the message instead of raising an error.
        Assert.Equal([null, "attempt to load a binary chunk (mode is 't')"],
            lua.DoString("return load(string.dump(function() return 1 end), 'b', 'b')"));
    }

    /// <summary>
    /// The bit results are signed 32-bit values: lshift(1, 31) sets the top bit and gives
    /// -2147483648, and bnot(0) gives -1. rshift treats -1 as 32 set bits, so shifting by 28 leaves
    /// four of them, 15, while arshift keeps the sign and turns -16 into -4. math.pow gives a float
    /// even for whole results, whereas math.mod on integers stays an integer.
    /// </summary>
    public static TheoryData<string, object?[]> Compat => new()
    {
        { "return unpack({1, 2})", [1L, 2L] },
        { "return loadstring('return 5')()", [5L] },
        { "return table.getn({1, 2, 3}), table.maxn({[7] = 1, 2})", [3L, 7L] },
        { "return math.pow(2, 10), math.mod(7, 3), math.log10(1000), math.ldexp(1, 3)", [1024.0, 1L, 3.0, 8.0] },
        { "local out = {} for w in string.gfind('a b', '%a') do out[#out + 1] = w end return table.concat(out)", ["ab"] },
        { "local function f() return x end setfenv(f, { x = 9 }) return f(), getfenv(f).x", [9L, 9L] },
        { "module('mymod', package.seeall) function hello() return 'hi' end return mymod.hello(), type(print)", ["hi", "function"] },
        { "return bit.band(0xFF, 0x0F), bit.bor(1, 2), bit.bxor(3, 1), bit.lshift(1, 31), bit.rshift(-1, 28), bit.arshift(-16, 2), bit.bnot(0), bit.tohex(255, 4)",
            [15L, 3L, 2L, -2147483648L, 15L, -4L, -1L, "00ff"] },
    };

    [Theory]
    [MemberData(nameof(Compat))]
    public void Lua51NamesWork(string code, object?[] expected)
    {
        using var lua = new LuaState();
        Assert.Equal(expected, lua.DoString(code));
    }
}
