/*
 * Checks how values cross between Lua and the static members of Util, in both directions, and what
 * a script sees when a conversion or call fails. The theories pair a script with its expected
 * results or with a piece of the error text. The facts cover static properties, whose values
 * outlive a single Lua state, and the host exception kept behind a Lua error.
 */
namespace Kelvane.Lua.Tests.Bindings;

public class MarshallingTests
{
    /// <summary>
    /// Integral results arrive as long and fractional types as double. Out and ref values follow
    /// the return value, so TryGet('abcd') yields true, 4, and the void Swap(1, 2) yields 2, 1. A
    /// nil for an optional argument selects its default, which gives a-a-a in the Join row. Host
    /// arrays and lists keep zero-based indexes: Numbers doubles {1, 2, 3}, so a[0] is 2 and a[2]
    /// is 6. The pairs row sums 4 + 5 + 2 = 11. The event row expects 4 because the static property
    /// starts at 3.
    /// </summary>
    public static TheoryData<string, object?[]> Conversions => new()
    {
        { "return Util.Add(2, 3)", [5L] },
        { "return Util.Add(2.0, 3)", [5L] },
        { "return Util.AddLong(math.maxinteger, 0)", [long.MaxValue] },
        { "return Util.AddLong(9007199254740993, 0)", [9007199254740993L] },
        { "return Util.Half(3)", [1.5] },
        { "return Util.TakesByte(255)", [255L] },
        { "return Util.TakesULong(math.maxinteger)", [long.MaxValue] },
        { "return Util.Log('s'), Util.Log(true), Util.Log(42), Util.Log(4.5), Util.Log(3.0)", ["string:s", "bool:True", "long:42", "double:4.5", "double:3"] },
        { "return Util.Join('a'), Util.Join('a', '+'), Util.Join('a', '+', 3), Util.Join('a', nil, 3)", ["a-a", "a+a", "a+a+a", "a-a-a"] },
        { "return Util.Sum(1, 2, 3), Util.Sum()", [6L, 0L] },
        { "return Util.TryGet('abcd')", [true, 4L] },
        { "return Util.Swap(1, 2)", [2L, 1L] },
        { "return Util.MaybeLength(nil), Util.MaybeLength('abc')", [null, 3L] },
        { "return Util.Describe(nil), Util.Describe(5)", ["none", "int:5"] },
        { "return string.byte(Util.Bytes('\\0\\1\\255'), 1, -1)", [255L, 1L, 0L] },
        { "return Util.Utf8('棋盘 ✓')", ["棋盘 ✓"] },
        { "return Util.TakesEnum(LoadMode.Streamed), Util.TakesEnum('Async'), Util.TakesEnum(1), Util.ReturnsEnum()", [5L, 1L, 1L, 5L] },
        { "local a = Util.Numbers({1, 2, 3}) return a.Length, a[0], a[2], #a", [3L, 2L, 6L, 3L] },
        { "local l = Util.MakeList(4, 5) l:Add(6) l[0] = 9 return l.Count, l[0], l[2], #l, l:Contains(5)", [3L, 9L, 6L, 3L, true] },
        { "local sum, keys = 0, '' for i, v in pairs(Util.MakeList(4, 5)) do sum = sum + v keys = keys .. i end for i, v in pairs(Util.Numbers({1})) do sum = sum + v end return sum, keys", [11L, "01"] },
        { "local d = Util.MakeMap() d.c = 3 return d.Count, d.a, d['c'], d:ContainsKey('c'), d:TryGetValue('b')", [3L, 1L, 3L, true, true, 2L] },
        { "return Util.Echo(5), Util.Echo(2.5), Util.Echo('x'), Util.Echo(nil)", [5L, 2.5, "x", null] },
        { "return Util.FirstChar('xyz')", ["x"] },
        { "local n, s = Util.Names(), Util.Scores() local all = '' for i, v in pairs(n) do all = all .. i .. v end return n[1], #n, s.x, s.Count, all", ["b", 2L, 7L, 1L, "0a1b"] },
        { "Util.event = Util.event + 1 return Util['event']", [4L] },
        { "return Util.TypeName(typeof(ResManager.AssetPath)), typeof(Util) == typeof(Util)", ["AssetPath", true] },
        { "return Util.Answer, Util.Version, Kelvane.Lua.Tests.Bindings.Samples.Util.Add(1, 2)", [42L, "1.0", 3L] },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ConvertsBothWays(string code, object?[] expected)
    {
        using var lua = LuaTestState.Create();
        Assert.Equal(expected, lua.Run(code));
    }

    /// <summary>
    /// Expected texts are matched as substrings, so some rows leave out the position or the
    /// argument prefix. The value 2^31 is 2147483648, one above the largest int, and 256 is one
    /// above the largest byte; both must be refused rather than wrapped.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "Util.Add(1)", "t.lua:1: bad argument #2 (b) to 'Util.Add' (int expected, got nil)" },
        { "Util.Add(2.5, 1)", "t.lua:1: bad argument #1 (a) to 'Util.Add' (int expected, got number 2.5)" },
        { "Util.Add(math.tointeger(2^31), 1)", "bad argument #1 (a) to 'Util.Add' (int expected, got integer 2147483648)" },
        { "Util.Add('5', 1)", "(int expected, got string)" },
        { "Util.TakesByte(256)", "(byte expected, got integer 256)" },
        { "Util.TakesULong(-1)", "(ulong expected, got integer -1)" },
        { "Util.Log({})", "no overload of 'Util.Log' takes (table)" },
        { "Util.TakesEnum('Nope')", "(LoadMode expected, got string)" },
        { "Util.Throw('host says no')", "t.lua:1: Util.Throw: InvalidOperationException: host says no" },
        { "Util.Nope()", "t.lua:1: no member 'Nope' in 'Kelvane.Lua.Tests.Bindings.Samples.Util'" },
        { "Util.Version = 'x'", "member 'Version' of 'Kelvane.Lua.Tests.Bindings.Samples.Util' is read-only" },
        { "Util.FrameRate = 'abc'", "bad value for 'Util.FrameRate' (int expected, got string)" },
        { "Util.FrameRate = 2.5", "bad value for 'Util.FrameRate' (int expected, got number 2.5)" },
        { "local r = ResManager() r.AddTo(1)", "bad self to 'ResManager.AddTo' (ResManager expected, got integer 1; call methods with ':')" },
        { "return ResManager().Secret", "no member 'Secret' in 'Kelvane.Lua.Tests.Bindings.Samples.ResManager'" },
        { "return ResManager():GetType()", "no member 'GetType'" },
        { "ResManager().Nope = 1", "no member 'Nope'" },
        { "local d = Util.MakeMap() return d.zzz", "KeyNotFoundException" },
        { "return typeof({})", "bad argument #1 to 'typeof' (bound class expected, got table)" },
        { "return typeof(Util):GetType()", "no member 'GetType' in 'RuntimeType' (the type is not bound)" },
        { "return Util.Numbers({1, 'x'})", "bad argument #1 (values) to 'Util.Numbers' (int expected at index 2, got string)" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void BadCallsRaiseCatchableErrorsNamingMemberAndArgument(string code, string expected)
    {
        using var lua = LuaTestState.Create();
        Assert.Contains(expected, lua.Fail(code));
        // The same code runs again in the same state, now under pcall: false shows that a script
        // can catch the error, and the Add call shows that the state still works afterwards. Each
        // row becomes a function body here, so it has to be a valid Lua block.
        Assert.Equal([false, true], lua.Run($"local ok = pcall(function() {code} end) return ok, Util.Add(1, 1) == 2"));
    }

    [Fact]
    public void StaticPropertiesAreSharedWithCSharp()
    {
        using var lua = LuaTestState.Create();
        lua.Run("Util.FrameRate = 60 Util.Big = math.maxinteger");
        Assert.Equal(60, Samples.Util.FrameRate);
        // The largest Lua integer equals long.MaxValue, so any detour through double would change
        // it.
        Assert.Equal(long.MaxValue, Samples.Util.Big);
        Samples.Util.FrameRate = 30;
        // The value was changed from C# after Lua wrote 60, so reading 30 shows that Lua goes to
        // the property and keeps no copy.
        Assert.Equal([30L], lua.Run("return Util.FrameRate"));
    }

    [Fact]
    public void HostExceptionIsTheInnerExceptionOnTheHostSide()
    {
        using var lua = LuaTestState.Create();
        var ex = Assert.Throws<LuaException>(() => lua.Run("local function f() Util.Throw('no') end\nf()"));
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Contains("stack traceback:", ex.LuaTraceback);
        Assert.Contains("t.lua:1: in ", ex.LuaTraceback);
    }
}
