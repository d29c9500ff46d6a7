/*
 * Starts the Lua manager through its lazy Instance property on a test host and checks its life
 * cycle: start, duplicate, close, destruction and restart. The fixture's entry script notes events
 * into a Lua table read back with Trace(), while LogCount reads the host's log, so the two
 * together tell a fresh Lua state from a reused one. Destruction and scene loads take effect when
 * the host runs a frame, which is why the tests call RunFrame between acting and asserting. The
 * remaining tests drive scripts through DoLuaString and CallFunction and compare the returned
 * values.
 */
using Kelvane.Content;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;

namespace Kelvane.Host.Tests.LuaHost;

public class LuaManagerTests : IDisposable
{
    /// <summary>
    /// Main both notes and logs: the note lives in the Lua state and is lost with it, the log line
    /// stays with the host. The OnLevelWasLoaded note carries the scene name, so a trace shows
    /// which load triggered it.
    /// </summary>
    private readonly LuaHostFixture _host = new(LuaHostFixture.TraceHelpers + """

        function Main() note('Main') Util.Log('Main ran') end
        function OnLevelWasLoaded(name) note('loaded ' .. name) end
        """);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instance_starts_Lua_once_runs_Main_once_and_registers_the_start_archives()
    {
        // lua_comm is skipped here, yet its key is expected in the final list. The other start
        // archives get a dummy module so that they exist before Instance is first read.
        foreach (var bundle in LuaManager.StartBundles.Where(b => b != "lua/lua_comm.abpack"))
            _host.Pack(bundle, ("Probe", "return 1"));

        var manager = LuaManager.Instance;
        // Two frames give a repeated start the chance to show up as a second "Main" in the trace
        // or the log.
        _host.Test.RunFrames(2);

        Assert.Same(manager, LuaManager.Instance);
        Assert.True(LuaManager.IsInited);
        Assert.Equal("Main", _host.Trace());
        Assert.Equal(1, _host.LogCount("Main ran"));
        Assert.Equal(LuaManager.ObjectName, manager.SceneObject.Name);
        Assert.Equal("DontDestroyOnLoad", manager.SceneObject.Scene.Name);
        Assert.Same(manager, ContentServices.Scripts);
        // The keys are the archive names without folder and extension: "lua/lua_comm.abpack" gives
        // "lua_comm".
        Assert.Equal(["lua", "lua_cjson", "lua_comm", "lua_hostapi", "lua_math", "lua_misc", "lua_system",
            "lua_system_reflection"], LoaderKeys(manager));
    }

    [Fact]
    public void A_second_manager_made_in_the_same_frame_destroys_its_own_object()
    {
        var first = LuaManager.Instance;
        // Adding the component does not throw for a duplicate. The second manager's object is gone
        // after the next frame, and Main must not have run again for it.
        var second = new SceneObject("another").AddComponent<LuaManager>();
        _host.Test.RunFrame();

        Assert.True(second.SceneObject.IsGone);
        Assert.Same(first, LuaManager.Instance);
        Assert.Equal(1, _host.LogCount("Main ran"));
    }

    [Fact]
    public void After_Close_and_destruction_Instance_starts_a_fresh_state_and_runs_Main_again()
    {
        var first = LuaManager.Instance;
        var firstState = first.Lua!;
        first.Close();

        Assert.Null(first.Lua);
        Assert.True(firstState.IsClosed);
        // Closing ends the state but not the manager: IsInited stays true until the object itself
        // has been destroyed and a frame has passed. CallFunction on the closed manager answers
        // null instead of throwing.
        Assert.True(LuaManager.IsInited);
        Assert.Null(ContentServices.Scripts);
        Assert.Null(first.CallFunction("Main"));

        SceneObject.Destroy(first.SceneObject);
        _host.Test.RunFrame();
        Assert.False(LuaManager.IsInited);

        var second = LuaManager.Instance;
        Assert.NotSame(first, second);
        // One "Main" in the trace but two in the log: the trace table began empty in the new
        // state, whereas the log kept the line of the first one.
        Assert.Equal("Main", _host.Trace());
        Assert.Equal(2, _host.LogCount("Main ran"));
    }

    [Fact]
    public void A_bridge_component_made_while_the_closed_manager_awaits_destruction_starts_a_fresh_state()
    {
        _host.Pack("lua/lua_ui.abpack", ("Panel", LuaScripts.Panel));
        var first = LuaManager.Instance;
        first.Close();
        SceneObject.Destroy(first.SceneObject);

        // No frame has run since Destroy, so the closed manager's object is still pending when the
        // component asks for Lua. It must get a new state rather than the closed one, which is why
        // the expected trace begins with a second Main.
        var panel = _host.Attach<LuaComponent>("UI/Panel");
        _host.Test.RunFrame();

        Assert.NotSame(first, LuaManager.Instance);
        Assert.NotNull(panel.luaTable);
        Assert.Equal("Main,Awake host none,OnEnable,Start", _host.Trace());
        Assert.Equal(2, _host.LogCount("Main ran"));
    }

    [Fact]
    public void Single_scene_loads_call_OnLevelWasLoaded_with_the_name_and_additive_loads_do_not()
    {
        _host.Test.Engine.Scenes.Register("Extra", _ => { });
        _host.Test.Engine.Scenes.Register("Game", _ => { });
        // Empties the trace so that what the start noted does not mix with the scene loads.
        LuaManager.Instance.DoLuaString("trace = {}");

        _host.Test.Engine.Scenes.LoadScene("Extra", LoadSceneMode.Additive);
        // The additive load gets a frame of its own; a wrong call for it would put "loaded Extra"
        // ahead of the expected text.
        _host.Test.RunFrame();
        _host.Test.Engine.Scenes.LoadScene("Game");
        _host.Test.RunFrame();

        Assert.Equal("loaded Game", _host.Trace());
    }

    [Fact]
    public void CallFunction_calls_dotted_globals_and_answers_none_for_missing_ones()
    {
        var manager = LuaManager.Instance;
        manager.DoLuaString("Game = { Add = function(a, b) return a + b, 'sum' end }");

        // Both Lua results come back in order, and the integer sum arrives as a long: 2 + 3 gives
        // 5L even though ints were passed.
        Assert.Equal([5L, "sum"], manager.CallFunction("Game.Add", 2, 3));
        Assert.Null(manager.CallFunction("Game.Missing"));
        // Here the table itself is missing, in the line before just its last member; both must end
        // in null and not in an error.
        Assert.Null(manager.CallFunction("Nowhere.Add"));
        Assert.Equal([7L, "sum"], Util.CallMethod("Game", "Add", 3, 4));
    }

    [Fact]
    public void Scripts_reach_the_manager_require_cjson_and_find_bound_classes_by_short_and_full_name()
    {
        // '[' is an unclosed array, which cjson.safe answers with nil where plain cjson would
        // raise an error. The float Y of the vector reaches C# as the double 2.0, since Lua
        // numbers with a fraction part are doubles.
        var results = LuaManager.Instance.DoLuaString("""
            local cjson, safe = require 'cjson', require 'cjson.safe'
            return LuaManager.IsInited, LuaManager.Instance == Kelvane.LuaManager.Instance,
              cjson.encode({ a = 1 }), safe.decode('[') == nil, Vector3(1, 2, 3).Y, LuaComponent == Kelvane.LuaComponent
            """);

        Assert.Equal([true, true, """{"a":1}""", true, 2.0, true], results);
    }

    [Fact]
    public void LuaGC_and_ClearMemory_run_a_collection_in_the_open_state()
    {
        var manager = LuaManager.Instance;
        // The 20,000 small tables become unreachable at the end of the script, so the reading
        // taken next can still include them and a collection has something to free.
        manager.DoLuaString("garbage = {} for i = 1, 20000 do garbage[i] = { i } end garbage = nil");
        var before = manager.Lua!.MemoryBytes;
        Util.ClearMemory();
        Assert.True(manager.Lua.MemoryBytes < before);
    }

    [Fact]
    public void A_script_that_closes_its_own_state_keeps_running_until_it_returns()
    {
        var manager = LuaManager.Instance;
        var state = manager.Lua!;
        // Close is called from inside the running chunk. The chunk must still return its value,
        // and the state counts as closed once DoLuaString is back.
        var results = manager.DoLuaString("LuaManager.Instance:Close() return 'still here'");

        Assert.Equal(["still here"], results);
        Assert.True(state.IsClosed);
    }

    /// <summary>
    /// Sorted ordinally so that the comparison depends neither on dictionary order nor on the
    /// culture. Loader must not be null, so call this while the manager is open.
    /// </summary>
    private static List<string> LoaderKeys(LuaManager manager) =>
        [.. manager.Loader!.Bundles.Keys.Order(StringComparer.Ordinal)];
}
