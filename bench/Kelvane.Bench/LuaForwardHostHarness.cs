/*
 * Finds what the bridge component adds to a click by timing a Lua handler and a C# handler that
 * both just add one to a counter. Run packs the Panel script into a LuaHostBench archive, sets up
 * one scene object for each handler and runs a frame before timing starts. Measure then times four
 * paths: each handler called directly, and each reached through ExecuteEvents. The count kept in
 * Lua is read back at the end and printed beside the timings.
 */
using System.Diagnostics;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;

namespace Kelvane.Bench;

/// <summary>
/// One engine event forwarded to a Lua method: the UI event system's click handler of a <see cref="LuaUGUIComponent"/>
/// calling the instance's "OnPointerClick" (guards, method lookup, call with the instance and the event data),
/// against a C# handler doing the same work called directly; then both through the event system's dispatch.
/// </summary>
public sealed class LuaForwardHostHarness : IHarness
{
    private const int Calls = 1_000_000;

    public string Name => "luahost-forward";

    public string Description => "engine event to Lua method through a bridge component vs a direct C# call (goal <= 0.5 us)";

    public void Run(TextWriter output)
    {
        const string panel = """
            local Panel = {}
            Panel.__index = Panel
            function Panel.New() return setmetatable({ clicks = 0 }, Panel) end
            function Panel:OnPointerClick(eventData) self.clicks = self.clicks + 1 end
            return Panel
            """;
        using var bench = new LuaHostBench("function Main() end", ("lua/lua_comm.abpack", "Panel", panel));
        var obj = new SceneObject("panel");
        // The object is inactive while the component is added, so luaPath is already set when
        // SetActive(true) switches it on.
        obj.SetActive(false);
        var component = obj.AddComponent<LuaUGUIComponent>();
        component.luaPath = "Comm/Panel";
        obj.SetActive(true);
        var csObject = new SceneObject("c# panel");
        var direct = csObject.AddComponent<CSharpClickCounter>();
        var data = new PointerEventData(null);
        // Runs one frame before timing, so first-frame work for the new objects stays out of the
        // figures.
        bench.RunFrame();

        // Both handlers are held as the interface, so each timed call goes through the same kind
        // of dispatch.
        IPointerClickHandler forwarded = component;
        IPointerClickHandler csharp = direct;
        var (luaNs, luaBytes) = Measure(() => forwarded.OnPointerClick(data));
        var (csNs, _) = Measure(() => csharp.OnPointerClick(data));
        // A static lambda captures nothing, so one delegate serves both dispatch measurements and
        // adds no allocation per event.
        Action<IPointerClickHandler, PointerEventData> click = static (h, d) => h.OnPointerClick(d);
        var (luaDispatchNs, _) = Measure(() => ExecuteEvents.Execute(obj, data, click));
        var (csDispatchNs, _) = Measure(() => ExecuteEvents.Execute(csObject, data, click));
        // Covers both Lua measurements: each makes 100,000 warm-up calls and 3 x 1,000,000 timed
        // ones, so 6,200,000 clicks when every call arrives. The cast works because the script
        // starts the counter from the integer 0.
        var clicks = (long)component.luaTable!["clicks"]!;

        output.WriteLine($"forward to Lua   {luaNs,8:F1} ns/event  {luaBytes,6:F1} B/event  ({clicks} clicks counted in Lua)");
        output.WriteLine($"direct C# call   {csNs,8:F1} ns/event");
        output.WriteLine($"ratio Lua/C#     {luaNs / csNs,8:F1}x   goal: forward <= 500 ns: {(luaNs <= 500 ? "met" : "NOT met")}");
        output.WriteLine($"through the event system's dispatch: Lua {luaDispatchNs:F1} ns, C# {csDispatchNs:F1} ns, " +
                         $"ratio {luaDispatchNs / csDispatchNs:F1}x");
    }

    private static (double Ns, double Bytes) Measure(Action call)
    {
        // A tenth of the calls run untimed first, so JIT compilation and first-call setup weigh
        // less on the timed runs.
        for (var i = 0; i < Calls / 10; i++) call();
        var best = double.MaxValue;
        var bytes = 0.0;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Calls; i++) call();
            watch.Stop();
            // Overwritten by each run, so the returned bytes are the last run's while the time is
            // the best of three.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Calls;
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / Calls);
        }
        return (best, bytes);
    }

    /// <summary>The same handler written in C#.</summary>
    private sealed class CSharpClickCounter : Behaviour, IPointerClickHandler
    {
        public long Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
