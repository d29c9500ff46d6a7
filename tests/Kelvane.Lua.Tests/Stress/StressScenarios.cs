/*
 * Runs a stress scenario chosen by name and returns a code: 0 when its figures match, 1 when they
 * do not, 2 for an unknown name. The scenarios put their Lua work inside WithCollector, so .NET
 * collections happen while native and managed calls are interleaved. Each scenario then compares
 * its counts with values that follow from its loop sizes, so changing a loop means changing the
 * check as well.
 */
using System.Diagnostics;
using Kelvane.Lua.Coroutines;

namespace Kelvane.Lua.Tests.Stress;

/// <summary>
/// Scenarios that would abort the process if a Lua error or yield ever unwound managed frames. Each prints one "ok"
/// line with its figures and returns 0, or returns 1 with the reason.
/// </summary>
public static class StressScenarios
{
    public static int Run(string name, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        int code = name switch
        {
            "pcall" => FailingCallsUnderCollections(output),
            "coroutines" => ManyCoroutinesCallingCSharp(output),
            "runaway" => RunawayCoroutines(output),
            _ => Unknown(name, output),
        };
        output.WriteLine($"{name} took {watch.ElapsedMilliseconds} ms");
        return code;
    }

    private static int Unknown(string name, TextWriter output)
    {
        output.WriteLine("unknown scenario " + name);
        return 2;
    }

    /// <summary>Forces .NET collections on another thread while the scenario runs.</summary>
    private static T WithCollector<T>(Func<T> body, out int collections)
    {
        using var stop = new CancellationTokenSource();
        int count = 0;
        // Runs in the background so that it cannot keep the process alive by itself. The short
        // sleep lets the scenario make progress between collections.
        var collector = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                GC.Collect();
                Interlocked.Increment(ref count);
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        collector.Start();
        try
        {
            return body();
        }
        finally
        {
            stop.Cancel();
            // The thread must have ended before count is read and before the token source is
            // disposed. Being in finally, this also happens when the body throws.
            collector.Join();
            collections = count;
        }
    }

    private static int FailingCallsUnderCollections(TextWriter output)
    {
        using var lua = LuaTestState.Create();
        // The four kinds of failure are a missing argument, an exception from C#, an unknown
        // member and an error inside a Lua callback. Every round must fail once and then complete
        // a normal Util.Add, so both counters have to reach 100,000.
        var result = WithCollector(() => lua.DoString("""
            local failed, fine = 0, 0
            local r = ResManager()
            for i = 1, 100000 do
              local kind = i % 4
              local ok
              if kind == 0 then ok = pcall(Util.Add, 1)
              elseif kind == 1 then ok = pcall(Util.Throw, 'x')
              elseif kind == 2 then ok = pcall(function() return Util.NoSuch end)
              else ok = pcall(r.Transform, r, 'a', function() error('cb') end) end
              if not ok then failed = failed + 1 end
              Util.Noop()
              if Util.Add(i, 1) == i + 1 then fine = fine + 1 end
              if i % 1000 == 0 then collectgarbage() end
            end
            return failed, fine
            """), out int collections);
        output.WriteLine($"ok failed={result[0]} fine={result[1]} dotnet-collections={collections}");
        return result[0] is 100000L && result[1] is 100000L ? 0 : 1;
    }

    private static int ManyCoroutinesCallingCSharp(TextWriter output)
    {
        using var lua = LuaTestState.Create();
        // Waits for one frame in the middle, so every coroutine started by the host needs a later
        // Update to finish.
        lua.DoString("function body(i) Util.Noop() Wait.Frame() return Util.Add(i, 1) end");
        using var body = lua.GetFunction("body")!;
        // Lua is collected first so that it lets go of host objects. The second .NET collection
        // then frees what the finalizers released.
        void Settle()
        {
            lua.Collect();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        // Warms up with 1000 coroutines before the baseline is taken, so one-time allocations are
        // not counted as growth.
        lua.DoString("for i = 1, 1000 do coroutine.resume(coroutine.create(function() Util.Noop() end)) end");
        Settle();
        long managedBefore = GC.GetTotalMemory(true);
        long luaBefore = lua.MemoryBytes;
        var counts = WithCollector(() =>
        {
            // The first resume runs to the yield and the second to the end, so these 500,000
            // coroutines finish without the scheduler. The loop below adds 500 frames of 1000
            // scheduled ones, which makes up the 1,000,000 in the report.
            lua.DoString("""
                for i = 1, 500000 do
                  local co = coroutine.create(function(x) Util.Noop() coroutine.yield() return Util.Add(x, 1) end)
                  coroutine.resume(co, i)
                  coroutine.resume(co)
                end
                """);
            double t = 0;
            for (int i = 0; i < 500; i++)
            {
                for (int j = 0; j < 1000; j++) lua.Coroutines.Start(body, (long)j);
                // Arguments are evaluated from left to right, so both receive the time after it
                // has been advanced.
                lua.Coroutines.Update(t += 0.016, t);
            }
            // One more frame for coroutines that are still waiting, since the count returned next
            // has to be 0.
            lua.Coroutines.Update(t += 0.016, t);
            return lua.Coroutines.Count;
        }, out int collections);
        Settle();
        long managedGrowth = GC.GetTotalMemory(true) - managedBefore;
        long luaGrowth = lua.MemoryBytes - luaBefore;
        output.WriteLine($"ok coroutines=1000000 managed-growth={managedGrowth / 1024} KB lua-growth={luaGrowth / 1024} KB left={counts} dotnet-collections={collections}");
        // One megabyte over a million coroutines is about one byte each, so even a single pointer
        // kept per coroutine would fail the check.
        return counts == 0 && managedGrowth < 1024 * 1024 && luaGrowth < 1024 * 1024 ? 0 : 1;
    }

    private static int RunawayCoroutines(TextWriter output)
    {
        using var lua = LuaTestState.Create();
        // The loop in the script does not yield by itself, so this budget is what returns control
        // to the host.
        lua.Coroutines.InstructionBudget = 20_000;
        lua.DoString("""
            function runaway(i)
              local n = 0
              while true do
                n = n + 1
                if n % 1000 == 0 then Util.Noop() end
                pcall(Util.Add, 1)
              end
            end
            """);
        using var runaway = lua.GetFunction("runaway")!;
        var all = new List<LuaCoroutine>();
        int preemptions = WithCollector(() =>
        {
            // Start already runs a coroutine until its budget is used up, which is one preemption.
            // The ten updates add one each, giving 11 per coroutine and 2200 for all 200.
            for (int i = 0; i < 200; i++) all.Add(lua.Coroutines.Start(runaway, (long)i));
            double t = 0;
            for (int frame = 0; frame < 10; frame++) lua.Coroutines.Update(t += 0.016, t);
            int total = all.Sum(c => c.Preemptions);
            // Stopped after the total has been taken; since none of them would end by itself, this
            // is what brings the scheduler's count to 0.
            foreach (var c in all) c.Stop();
            return total;
        }, out int collections);
        output.WriteLine($"ok runaway=200 preemptions={preemptions} left={lua.Coroutines.Count} dotnet-collections={collections}");
        return preemptions == 200 * 11 && lua.Coroutines.Count == 0 ? 0 : 1;
    }
}
