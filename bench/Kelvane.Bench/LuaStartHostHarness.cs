using System.Diagnostics;
using Kelvane.Lua;

namespace Kelvane.Bench;

/// <summary>
/// The time from <see cref="LuaManager.Instance"/> to <c>Main</c> returning, with the eight start archives (each
/// holding 20 small modules) and a <c>Main</c> that requires a module from each, against a bare Lua state that runs
/// the same script text without the host classes or archives.
/// </summary>
public sealed class LuaStartHostHarness : IHarness
{
    private const int Runs = 40;

    private const string Main = """
        local names = { '', 'Math/', 'System/', 'System/Reflection/', 'HostApi/', 'Misc/', 'Cjson/', 'Comm/' }
        function Main()
          local sum = 0
          for _, folder in ipairs(names) do sum = sum + require(folder .. 'Module3').index end
          started = sum
        end
        """;

    public string Name => "luahost-start";

    public string Description => "Instance to Main returning with the eight start archives vs a bare Lua state";

    public void Run(TextWriter output)
    {
        using var bench = new LuaHostBench(Main);
        var host = TimeStarts();
        var bare = Time(() =>
        {
            using var lua = new LuaState();
            lua.Loader = name => new LuaChunk("return { index = 3 }"u8.ToArray(), "@" + name);
            lua.DoString(Main + "\nMain()", "@Comm/Main.lua");
        });
        var bindOnly = Time(() =>
        {
            using var lua = new LuaState();
            Kelvane.Host.LuaBindings.Register(lua);
        });

        output.WriteLine($"Instance to Main, 8 archives   {host,8:F2} ms");
        output.WriteLine($"  of which state + host types  {bindOnly,8:F2} ms");
        output.WriteLine($"bare Lua state, same script    {bare,8:F2} ms");
        output.WriteLine($"ratio host/bare                {host / bare,8:F1}x");
    }

    /// <summary>Only <see cref="LuaManager.Instance"/> is timed; closing the manager between runs is not.</summary>
    private static double TimeStarts()
    {
        var watch = new Stopwatch();
        for (var i = 0; i < Runs + 3; i++)
        {
            if (i == 3) watch.Reset();
            watch.Start();
            _ = LuaManager.Instance;
            watch.Stop();
            LuaHostBench.Reset();
        }
        return watch.Elapsed.TotalMilliseconds / Runs;
    }

    private static double Time(Action start)
    {
        for (var i = 0; i < 3; i++) start();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Runs; i++) start();
        return watch.Elapsed.TotalMilliseconds / Runs;
    }
}
