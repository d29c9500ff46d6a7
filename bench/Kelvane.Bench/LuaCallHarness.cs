/*
 * Prices each crossing between C# and Lua on two interpreters that stay open for the whole of Run,
 * one ours and one NLua's. Run first makes the C# targets reachable as Lua globals, because the
 * timed chunks look them up by name. Each figure then comes from PerCall, which times a whole
 * batch and divides by the number of operations in it. The cost of the loop around the calls
 * therefore stays in both sides of a ratio. DriverResumes and KeraLuaResumes supply equal batches
 * of coroutine resumes for the last pair.
 */
using System.Diagnostics;
using Kelvane.Lua;
using Kelvane.Lua.Native;

namespace Kelvane.Bench;

/// <summary>
/// Lua binding costs side by side: a Lua-to-C# call through the generated glue against a hand-written raw C
/// function and against NLua's reflection layer, a C#-to-Lua call through a registry reference against NLua's
/// LuaFunction.Call, and a coroutine resume by our driver against KeraLua's managed resume.
/// </summary>
public sealed unsafe class LuaCallHarness : IHarness
{
    /// <summary>
    /// Written into the Lua source as the loop bound and also used as the divisor, so a chunk
    /// taking 100 ms reads as 50 ns a call.
    /// </summary>
    private const int Calls = 2_000_000;
    private const int Coroutines = 1000;
    private const int Frames = 1000;

    public string Name => "lua";

    public string Description => "Lua bindings: generated vs raw vs NLua calls, C#-to-Lua calls, coroutine resumes";

    public void Run(TextWriter output)
    {
        using var lua = new LuaState();
        Kelvane.Bench.LuaBindings.Register(lua);
        lua.Bind(LuaRawFunctions.Binding());
        LuaNative.lua_pushcclosure(lua.Handle, &LuaRawFunctions.BareAdd, 0);
        // Pops the closure pushed above, which leaves the stack level. The u8 literal has a zero
        // byte after its text, so the pinned pointer serves as a C string.
        fixed (byte* name = "bare_add"u8) LuaNative.lua_setglobal(lua.Handle, name);
        using var nlua = new NLua.Lua();
        nlua.State.Encoding = System.Text.Encoding.UTF8;
        // The assembly has to be loaded before import_type can find its types; the two globals are
        // what the NLua chunks below call.
        nlua.DoString("luanet.load_assembly('Kelvane.Bench') NTarget = luanet.import_type('Kelvane.Bench.LuaBenchTarget') " +
                      "NCounter = luanet.import_type('Kelvane.Bench.LuaBenchCounter')");

        // The function is fetched into a local once, so the loop pays for the call and not for a
        // global and field lookup on each pass.
        string loop(string f) => $"local f = {f} local s = 0 for i = 1, {Calls} do s = f(i, 1) end return s";
        double generated = PerCall(() => lua.DoString(loop("LuaBenchTarget.Add")), Calls);
        // Read after the timed runs, so their one-time allocations are left out. Building the
        // chunk's text is still counted, spread over two million calls.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        lua.DoString(loop("LuaBenchTarget.Add"));
        double bytesPerCall = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Calls;
        double raw = PerCall(() => lua.DoString(loop("LuaRawFunctions.Add")), Calls);
        double bare = PerCall(() => lua.DoString(loop("bare_add")), Calls);
        double reflection = PerCall(() => nlua.DoString(loop("NTarget.Add")), Calls);
        output.WriteLine($"Lua->C# Add(i, 1)  generated glue      {generated,8:F1} ns/call   {bytesPerCall:F2} B/call allocated");
        output.WriteLine($"Lua->C# Add(i, 1)  hand-written raw    {raw,8:F1} ns/call   ratio generated/raw {generated / raw:F2} (goal <= 1.5)");
        output.WriteLine($"Lua->C# Add(i, 1)  raw, no wrapper     {bare,8:F1} ns/call   (no error protocol, for scale)");
        output.WriteLine($"Lua->C# Add(i, 1)  NLua reflection     {reflection,8:F1} ns/call   ratio NLua/generated {reflection / generated:F1}x (goal >= 5)");

        // Unlike loop, this looks the member up on the object at each pass, so the figure covers
        // lookup and call together; the constructor runs once per chunk.
        string method(string ctor) => $"local c = {ctor}() local s = 0 for i = 1, {Calls} do s = c:Inc() end return s";
        string property(string ctor) => $"local c = {ctor}() local s = 0 for i = 1, {Calls} do s = c.Value end return s";
        double ourMethod = PerCall(() => lua.DoString(method("LuaBenchCounter")), Calls);
        double theirMethod = PerCall(() => nlua.DoString(method("NCounter")), Calls);
        double ourProperty = PerCall(() => lua.DoString(property("LuaBenchCounter")), Calls);
        double theirProperty = PerCall(() => nlua.DoString(property("NCounter")), Calls);
        output.WriteLine($"Lua->C# c:Inc()    generated glue      {ourMethod,8:F1} ns/call   NLua {theirMethod,8:F1} ns/call   ratio {theirMethod / ourMethod:F1}x");
        output.WriteLine($"Lua->C# c.Value    generated glue      {ourProperty,8:F1} ns/read   NLua {theirProperty,8:F1} ns/read   ratio {theirProperty / ourProperty:F1}x");

        lua.DoString("function inc(x) return x + 1 end");
        using var inc = lua.GetFunction("inc")!;
        // The loop runs in C# here, with a quarter of the calls (500,000); the divisor must shrink
        // with it.
        double ours = PerCall(() => { for (int i = 0; i < Calls / 4; i++) inc.CallInt64(i); }, Calls / 4);
        nlua.DoString("function inc(x) return x + 1 end");
        using var ninc = nlua.GetFunction("inc");
        double theirs = PerCall(() => { for (int i = 0; i < Calls / 4; i++) ninc.Call(i); }, Calls / 4);
        output.WriteLine($"C#->Lua inc(i)     registry reference  {ours,8:F1} ns/call");
        output.WriteLine($"C#->Lua inc(i)     NLua LuaFunction    {theirs,8:F1} ns/call   ratio NLua/ours {theirs / ours:F1}x");

        // One run makes 1,000 x 1,000 = 1,000,000 resumes, and the cost of creating and stopping
        // the coroutines is spread over them.
        double resume = PerCall(() => DriverResumes(lua), Coroutines * Frames);
        double keraResume = PerCall(() => KeraLuaResumes(nlua.State), Coroutines * Frames);
        output.WriteLine($"coroutine resume   our driver          {resume,8:F1} ns/resume");
        output.WriteLine($"coroutine resume   KeraLua managed     {keraResume,8:F1} ns/resume   ratio KeraLua/ours {keraResume / resume:F2}");
        // Passing true lets a collection happen before the reading, while both interpreters are
        // still open.
        output.WriteLine($"managed heap after: {GC.GetTotalMemory(true) / 1024} KB");
    }

    private static void DriverResumes(LuaState lua)
    {
        lua.DoString("function spin() while true do coroutine.yield() end end");
        using var spin = lua.GetFunction("spin")!;
        var all = new List<Kelvane.Lua.Coroutines.LuaCoroutine>();
        for (int i = 0; i < Coroutines; i++) all.Add(lua.Coroutines.Start(spin));
        double t = 0;
        // Arguments are evaluated left to right, so t is advanced first and both parameters get
        // the same time: 0.016, then 0.032.
        for (int f = 0; f < Frames; f++) lua.Coroutines.Update(t += 0.016, t);
        // The loop in spin has no end, so the coroutines must be stopped here; PerCall repeats
        // this method on the same state, and leftovers would add to the next run's updates.
        foreach (var c in all) c.Stop();
    }

    private static void KeraLuaResumes(KeraLua.Lua state)
    {
        state.DoString("function spin() while true do coroutine.yield() end end");
        var threads = new List<KeraLua.Lua>();
        var refs = new List<int>();
        for (int i = 0; i < Coroutines; i++)
        {
            var thread = state.NewThread();
            // Ref pops the new thread off the stack and anchors it in the registry, which keeps
            // Lua's collector from freeing it between resumes.
            refs.Add(state.Ref(KeraLua.LuaRegistry.Index));
            // Puts the function on the thread's own stack, where the first Resume starts it; later
            // ones continue after the yield.
            thread.GetGlobal("spin");
            threads.Add(thread);
        }
        for (int f = 0; f < Frames; f++)
        {
            foreach (var thread in threads)
            {
                thread.Resume(state, 0, out int results);
                // Yielded values would pile up on the thread's stack if left there; spin yields
                // none, so results is 0 here.
                if (results > 0) thread.Pop(results);
            }
        }
        foreach (int r in refs) state.Unref(KeraLua.LuaRegistry.Index, r);
        state.SetTop(0);
    }

    /// <summary>Best of five runs, in nanoseconds per operation.</summary>
    private static double PerCall(Action run, int operations)
    {
        // The minimum drops runs slowed by JIT compilation or other load, which is why there is no
        // separate warm-up.
        double best = double.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / operations);
        }
        return best;
    }
}
