/*
 * Writes one archive per entry of LuaManager.StartBundles into a temporary directory and points a
 * new engine at it. Main goes into the comm archive, and a caller's scripts go into the archives
 * they name. Time moves only when RunFrame is called.
 */
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Timing;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Bench;

/// <summary>An engine on a manual clock whose data directory holds the eight start Lua archives.</summary>
internal sealed class LuaHostBench : IDisposable
{
    private readonly TempDirectory _data = new();

    public LuaHostBench(string main, params (string Archive, string File, string Source)[] scripts)
    {
        Engine = new GameEngine(Clock);
        Engine.Platform.PersistentDataPath = _data.Path;
        foreach (var bundle in LuaManager.StartBundles)
        {
            var packer = new TestContentPacker();
            for (var i = 0; i < 20; i++) packer.Text($"Module{i}.lua.bytes", $"return {{ index = {i} }}");
            if (bundle == "lua/lua_comm.abpack") packer.Text("Main.lua.bytes", main);
            // A script whose archive name matches no start bundle is left out without an error.
            foreach (var s in scripts.Where(s => s.Archive == bundle)) packer.Text(s.File + ".lua.bytes", s.Source);
            packer.Save(_data.Path, bundle);
        }
    }

    public ManualClock Clock { get; } = new();

    public GameEngine Engine { get; }

    public void RunFrame()
    {
        // The clock moves before the frame runs, by 10,000,000 / 60 = 166,666 whole ticks, about
        // 16.67 ms.
        Clock.Advance(TimeSpan.TicksPerSecond / 60);
        Engine.RunFrame();
    }

    /// <summary>Closes the manager and destroys its object now, so the next <see cref="LuaManager.Instance"/> starts afresh.</summary>
    public static void Reset()
    {
        var manager = LuaManager.Instance;
        manager.Close();
        SceneObject.DestroyImmediate(manager.SceneObject);
    }

    public void Dispose()
    {
        // The engine goes first because its data path lies in the directory released next.
        Engine.Dispose();
        _data.Dispose();
    }
}
