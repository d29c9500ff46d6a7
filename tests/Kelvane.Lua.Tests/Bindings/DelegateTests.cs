/*
 * Runs Lua functions as host delegates, both as plain arguments and as event handlers, and checks
 * that their failures are reported. The two theories run script rows, each in a fresh state; the
 * facts keep a ResManager in C# and share it through a Lua global, so either side can raise its
 * events. On an event, Add returns a handle that Remove later takes.
 */
namespace Kelvane.Lua.Tests.Bindings;

public class DelegateTests
{
    /// <summary>
    /// Lua integers come back as long, hence the L suffixes. In the Score row, #name is 1 and the
    /// host passes weight 3, so 1 + 3 * 10 gives 31. LoadAsync calls back before it returns, so got
    /// is already set when the script reads it.
    /// </summary>
    public static TheoryData<string, object?[]> Calls => new()
    {
        { "return ResManager():Transform('abc', function(s) return s:upper() .. '!' end)", ["ABC!"] },
        { "return ResManager():Score('x', function(name, w) return #name + w * 10 end)", [31L] },
        { "local got r = ResManager() r:LoadAsync('hero', function(a) got = a.Name end) return got", ["hero"] },
        { "local n = 0 local r = ResManager() local h = r.OnLoaded:Add(function(s) n = n + #s end) r:Fire('abc') r.OnLoaded:Remove(h) r:Fire('abc') return n", [3L] },
        { "local r = ResManager() r.Transforms:Add(function(x) return x * 3 end) return r:RunTransforms(5)", [15L] },
        { "local n = 0 local h = ResManager.Reset:Add(function() n = n + 1 end) ResManager.FireReset() ResManager.Reset:Remove(h) ResManager.FireReset() return n", [1L] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void LuaFunctionsBecomeTypedDelegates(string code, object?[] expected)
    {
        using var lua = LuaTestState.Create();
        Assert.Equal(expected, lua.Run(code));
    }

    public static TheoryData<string, string> Errors => new()
    {
        { "ResManager():Transform('a', function() return 42 end)", "ResManager.Transform: Lua function for Func<string, string>: the Lua function returned integer 42, string expected" },
        { "ResManager():Transform('a', function() error('inner boom') end)", "t.lua:1: inner boom" },
        { "ResManager():Transform('a', 5)", "bad argument #2 (f) to 'ResManager.Transform' (function expected, got integer 5)" },
        { "ResManager().OnLoaded:Remove(12345)", "no handler has handle 12345" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void CallbackFailuresAreReportedNotLost(string code, string expected)
    {
        using var lua = LuaTestState.Create();
        Assert.Contains(expected, lua.Fail(code));
    }

    [Fact]
    public void HandlerKeptByCSharpOutlivesLuaReferencesAndCollections()
    {
        using var lua = LuaTestState.Create();
        var r = new ResManager();
        lua["r"] = r;
        // Clearing r leaves the handler function reachable from Lua only through the delegate
        // stored in OnLoaded.
        lua.Run("count = 0 r.OnLoaded:Add(function(s) count = count + 1 end) r = nil");
        lua.Collect();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second Lua collection follows the .NET finalizers, so anything they let go of would
        // be gone before Fire calls the handler.
        lua.Collect();
        r.Fire("x");
        r.Fire("y");
        Assert.Equal(2L, lua["count"]);
    }

    [Fact]
    public void HandlerFiredOnAnotherThreadWhileLuaRunsIsRefused()
    {
        using var lua = LuaTestState.Create();
        var r = new ResManager();
        lua["r"] = r;
        Exception? seen = null;
        lua.Run("r.OnLoaded:Add(function(s) end)");
        // This handler runs inside RunTransforms, which Lua called, so the state is busy while the
        // worker fires OnLoaded. Join holds it there until the worker ends, and the catch keeps
        // the exception from ending the process.
        r.Transforms += x =>
        {
            var worker = new Thread(() =>
            {
                try
                {
                    r.Fire("from worker");
                }
                catch (Exception ex)
                {
                    seen = ex;
                }
            });
            worker.Start();
            worker.Join();
            return x;
        };
        lua.Run("r:RunTransforms(1)");
        Assert.IsType<InvalidOperationException>(seen);
    }

    [Fact]
    public void ErrorInHandlerFiredFromCSharpThrowsAtTheCallSite()
    {
        using var lua = LuaTestState.Create();
        var r = new ResManager();
        lua["r"] = r;
        lua.Run("r.OnLoaded:Add(function(s) error('handler failed: ' .. s) end)");
        // Fire is called straight from C#, so the Lua error has to come out of the event
        // invocation itself.
        var ex = Assert.Throws<LuaException>(() => r.Fire("x"));
        Assert.Contains("handler failed: x", ex.Message);
        Assert.Contains("stack traceback:", ex.Message);
    }
}
