/*
 * Drives Lua coroutines through simulated frames and checks when waits end, how faults are
 * reported and how runaway scripts are held back. Starting a coroutine runs it up to its first
 * wait; after that it advances when Frame calls Update and then EndOfFrame. A coroutine that
 * finishes or is stopped leaves the driver's Count.
 */
using Kelvane.Lua.Coroutines;

namespace Kelvane.Lua.Tests.Coroutines;

public class CoroutineDriverTests
{
    /// <summary>
    /// Simulated clock, which starts at zero in each test because the framework creates a new
    /// instance.
    /// </summary>
    private double _time;

    private static LuaState Create() => LuaTestState.Create();

    /// <summary>
    /// Update has to come before EndOfFrame: a coroutine resumed by Update can then reach an
    /// end-of-frame wait and go on within the same frame. Both clocks given to Update carry the
    /// same time.
    /// </summary>
    private void Frame(LuaState lua, double dt = 0.1)
    {
        _time += dt;
        lua.Coroutines.Update(_time, _time);
        lua.Coroutines.EndOfFrame();
    }

    [Fact]
    public void WaitsResumeOnTheRightFrames()
    {
        using var lua = Create();
        lua.DoString("""
            log = {}
            function main(tag)
              log[#log + 1] = 'start ' .. tag
              Wait.Frames(2)
              log[#log + 1] = 'after 2 frames'
              Wait.Seconds(0.35)
              log[#log + 1] = 'after seconds'
              Wait.EndOfFrame()
              log[#log + 1] = 'end of frame'
              coroutine.yield()
              log[#log + 1] = 'next frame'
              local n = 0
              Wait.Until(function() n = n + 1 return n == 3 end)
              log[#log + 1] = 'until'
            end
            """);
        using var main = lua.GetFunction("main")!;
        // The body runs at once up to Wait.Frames, so the first entry is logged before any frame
        // passes.
        var co = lua.Coroutines.Start(main, "xy");
        var frames = new List<string>();
        // The limit of 12 frames keeps a coroutine that does not finish from hanging the test.
        for (int i = 0; i < 12 && !co.IsDone; i++)
        {
            Frame(lua);
            using var log = lua.GetTable("log")!;
            frames.Add($"{i}:{log.Length}");
        }
        using var final = lua.GetTable("log")!;
        Assert.Equal(LuaCoroutineStatus.Finished, co.Status);
        Assert.Equal(["start xy", "after 2 frames", "after seconds", "end of frame", "next frame", "until"],
            final.Pairs().OrderBy(p => (long)p.Key!).Select(p => (string)p.Value!));
        // The two-frame wait ends in frame 1, at time 0.2, so the 0.35 second wait is due at 0.55.
        // Frame 4 is at 0.5 and frame 5 at 0.6, where the seconds entry and the end-of-frame entry
        // both appear, taking the log from 2 to 4. The plain yield resumes in frame 6, and the
        // predicate, which needs three calls, ends its wait in frame 8.
        Assert.Equal(["0:1", "1:2", "2:2", "3:2", "4:2", "5:4", "6:5", "7:5", "8:6"], frames);
        Assert.Equal(0, lua.Coroutines.Count);
    }

    [Fact]
    public void ErrorsCarryTheCoroutineTraceback()
    {
        using var lua = Create();
        var faults = new List<LuaCoroutine>();
        lua.Coroutines.Faulted += faults.Add;
        // The leading @ marks the chunk name as a file name, so messages begin with Game/Co.lua.
        // Wait.Frame delays the fault until the first Frame call, after Start has returned.
        lua.DoString("function inner() Wait.Frame() Util.Throw('host failed') end\nfunction outer() inner() end", "@Game/Co.lua");
        using var outer = lua.GetFunction("outer")!;
        var co = lua.Coroutines.Start(outer);
        Frame(lua);
        Assert.Equal(LuaCoroutineStatus.Faulted, co.Status);
        Assert.Same(co, Assert.Single(faults));
        // Error holds the message alone; the stack is read from LuaTraceback.
        Assert.Equal("Game/Co.lua:1: Util.Throw: InvalidOperationException: host failed", co.Error!.Error);
        Assert.IsType<InvalidOperationException>(co.Error.InnerException);
        Assert.Contains("in function 'inner'", co.Error.LuaTraceback);
        Assert.Contains("in function 'outer'", co.Error.LuaTraceback);
    }

    [Fact]
    public void HostExceptionsInsideCoroutinesReachLuaCallers()
    {
        using var lua = Create();
        // This coroutine is resumed by plain Lua and not by the driver. In the first resume pcall
        // calls Util.Throw directly, so no script line is put before the message; the uncaught
        // call comes from Lua code and gets c.lua:1.
        var r = lua.DoString("""
            local co = coroutine.create(function() local ok, e = pcall(Util.Throw, 'inside') coroutine.yield(ok, e) Util.Throw('uncaught') end)
            local _, ok, e = coroutine.resume(co)
            local ok2, e2 = coroutine.resume(co)
            return ok, e, ok2, e2
            """, "@c.lua");
        Assert.Equal([false, "Util.Throw: InvalidOperationException: inside", false, "c.lua:1: Util.Throw: InvalidOperationException: uncaught"], r);
    }

    [Fact]
    public void RunawayLoopIsYieldedByTheBudgetAndCanBeStopped()
    {
        using var lua = Create();
        lua.Coroutines.InstructionBudget = 100_000;
        lua.DoString("spins = 0 function runaway() while true do spins = spins + 1 end end");
        using var runaway = lua.GetFunction("runaway")!;
        var co = lua.Coroutines.Start(runaway);
        // Start alone uses up the first budget, so the coroutine is already preempted before a
        // frame has run. The two frames below add one preemption each, which makes 3.
        Assert.Equal(LuaWaitKind.Preempted, co.Wait.Kind);
        long first = (long)lua["spins"]!;
        Frame(lua);
        Frame(lua);
        Assert.True((long)lua["spins"]! > first);
        Assert.Equal(3, co.Preemptions);
        co.Stop();
        Assert.Equal(LuaCoroutineStatus.Stopped, co.Status);
        Assert.Equal(0, lua.Coroutines.Count);
        // Stopping a coroutine in the middle of its loop must leave the state able to run other
        // code.
        Assert.Equal([2L], lua.DoString("return 1 + 1"));
    }

    [Fact]
    public void BudgetAlsoStopsLoopsInsideProtectedCalls()
    {
        using var lua = Create();
        lua.Coroutines.InstructionBudget = 50_000;
        // If the budget worked by raising an error, pcall would catch it and f would finish; being
        // still preempted after a frame shows that the loop was yielded.
        lua.DoString("function f() pcall(function() while true do end end) end");
        using var f = lua.GetFunction("f")!;
        var co = lua.Coroutines.Start(f);
        Frame(lua);
        Assert.Equal(LuaWaitKind.Preempted, co.Wait.Kind);
        co.Stop();
    }

    [Fact]
    public void ScriptsStartAndStopCoroutinesAndWaitForHostObjects()
    {
        using var lua = Create();
        var done = new HashSet<object>();
        // The host decides when an object waited for is done; here that means being in the set.
        lua.Coroutines.IsObjectDone = o => done.Contains(o);
        var asset = new Asset("hero");
        lua["asset"] = asset;
        // StartCoroutine also runs up to the first wait, so state is 'waiting' when the chunk
        // ends. The second coroutine is stopped during its wait and must not reach 'never'.
        lua.DoString("""
            state = 'idle'
            co = StartCoroutine(function(a) state = 'waiting' Wait.For(a) state = 'loaded ' .. a.Name end, asset)
            other = StartCoroutine(function() Wait.Frames(100) state = 'never' end)
            StopCoroutine(other)
            """);
        Assert.Equal("waiting", lua["state"]);
        Frame(lua);
        Assert.Equal("waiting", lua["state"]);
        // Marking the asset does nothing by itself; the waiting coroutine goes on in the next
        // frame.
        done.Add(asset);
        Frame(lua);
        Assert.Equal("loaded hero", lua["state"]);
        Assert.Equal(0, lua.Coroutines.Count);
        Assert.Contains("bad argument #1 to 'StartCoroutine' (function expected, got integer 5)", lua.Fail("StartCoroutine(5)"));
    }
}
