/*
 * Checks that static names such as LuaManager.Instance, AppConst.DebugMode and SQLite.Instance
 * follow the engine whose frame is running. The test prepares engine a inside Enter() and engine b
 * as the current one, puts a Probe in each, and alternates their frames. Each Probe writes down in
 * Update what the static names give it, and the two lists are compared at the end.
 */
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Host.Tests.LuaHost;
using SQLiteExtension;

namespace Kelvane.Host.Tests.Shell;

/// <summary>Two engines taking turns on one thread, frame by frame, as tests and tools run them.</summary>
public sealed class InterleavedEnginesTests : IDisposable
{
    private readonly LuaHostFixture _a = new();
    /// <summary>
    /// Built second, which leaves its engine current: the test sets b up without Enter().
    /// </summary>
    private readonly LuaHostFixture _b = new();

    public void Dispose()
    {
        _b.Dispose();
        _a.Dispose();
    }

    /// <summary>What one frame of its engine sees through the static names.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void Update()
        {
            var lua = LuaManager.Instance;
            var made = new SceneObject("made");
            // The pool and store parts stay blank when the engine has no PoolManager or no stored
            // value.
            Seen.Add($"{lua.DoLuaString("return who")[0]} scripts:{ContentServices.Scripts == lua} debug:{AppConst.DebugMode} " +
                     $"pool:{PoolManager.Instance?.SceneObject.Name} own:{made.Engine == Engine} store:{SQLite.Instance.GetValue("t", "k", "")}");
        }
    }

    [Fact]
    public void Each_frame_sees_its_own_engine_objects_services_flags_and_Lua_state()
    {
        Probe inA, inB;
        using (_a.Test.Engine.Enter())
        {
            LuaManager.Instance.DoLuaString("who = 'a'");
            AppConst.DebugMode = false;
            new SceneObject("pools of a").AddComponent<PoolManager>();
            SQLite.Instance.SetValue("t", "k", "stored by a");
            inA = new SceneObject("probe").AddComponent<Probe>();
        }
        LuaManager.Instance.DoLuaString("who = 'b'");
        inB = new SceneObject("probe").AddComponent<Probe>();

        // The second round shows that each engine finds its own state again after the other has
        // had a turn.
        for (var i = 0; i < 2; i++)
        {
            _a.Test.RunFrame();
            _b.Test.RunFrame();
        }

        Assert.Equal(Enumerable.Repeat("a scripts:True debug:False pool:pools of a own:True store:stored by a", 2), inA.Seen);
        // Nothing set for a may show here: DebugMode is still true, and the pool and the store are
        // empty.
        Assert.Equal(Enumerable.Repeat("b scripts:True debug:True pool: own:True store:", 2), inB.Seen);
        Assert.Same(_b.Test.Engine, GameEngine.Current);
    }
}
