/*
 * Checks LuaComponent, which makes a Lua instance through the script table's New and forwards
 * engine events to that instance's methods. The constructor packs one script for each kind of
 * table under test and empties the trace. Tests attach a component through the fixture, which sets
 * the path before Awake runs, then raise events and compare the trace, the log and luaTable. All
 * components of a test share one Lua state and so one trace.
 */
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Lua;

namespace Kelvane.Host.Tests.LuaHost;

public class LuaComponentTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public LuaComponentTests()
    {
        // Bare has no New; Legacy returns nothing and sets a global instead; Probe reads its asset
        // list in Awake; Broken fails in OnEnable but has a working Start. Changing one of these
        // shapes changes which path its test takes.
        _host.Pack("lua/lua_ui.abpack",
            ("Panel", LuaScripts.Panel),
            ("Bare", "note('Bare loaded') return { Awake = function() note('Awake') end, OnEnable = function() note('OnEnable') end }"),
            ("Legacy", "Legacy = { New = function() return setmetatable({}, { __index = Legacy }) end } " +
                       "function Legacy:Start() note('Legacy.Start') end"),
            ("Probe", "local P = {} P.__index = P function P.New() return setmetatable({}, P) end " +
                      "function P:Awake(obj, a) note('Awake', obj.Name, a.values[0], a.values[1], a.gameObjects[0].Name) end return P"),
            ("Broken", "local B = {} B.__index = B function B.New() return setmetatable({}, B) end " +
                       "function B:OnEnable() error('enable failed') end function B:Start() note('Broken.Start') end return B"));
        LuaManager.Instance.DoLuaString("trace = {}");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Life_cycle_focus_pause_and_calls_reach_the_instance_methods_in_engine_order()
    {
        var panel = _host.Attach<LuaComponent>("UI/Panel", values: ["first value"]);
        var obj = panel.SceneObject;
        _host.Test.RunFrame();
        _host.Test.Engine.SetFocus(false);
        _host.Test.Engine.SetPaused(true);
        // Switching off and on gives the second OnDisable and OnEnable pair; Start is not
        // repeated.
        obj.SetActive(false);
        obj.SetActive(true);
        panel.CallLuaFun("Ping");
        panel.CSCallLuaFun("hello");
        SceneObject.Destroy(obj);
        _host.Test.RunFrame();

        Assert.Equal("Awake host first value,OnEnable,Start,OnApplicationFocus false,OnApplicationPause true," +
                     "OnDisable,OnEnable,Ping,OnCSCall hello,OnDisable,OnDestroy", _host.Trace());
        // The component lets go of its Lua table once it is destroyed.
        Assert.Null(panel.luaTable);
    }

    [Fact]
    public void Missing_methods_called_by_name_log_the_fixed_warnings_and_other_missing_methods_are_skipped()
    {
        // Legacy returns no table, so it must be run as a file and its global table picked up.
        var legacy = _host.Attach<LuaComponent>("UI/Legacy", useRequireLua: false);
        legacy.CallLuaFun("Jump");
        legacy.CSCallLuaFun("x");
        // Legacy has no OnDisable either, but an engine event without a method is skipped
        // silently; only the calls by name above log a warning.
        legacy.SceneObject.SetActive(false);

        Assert.Equal(1, _host.LogCount("UI/Legacy.lua中不能找到Jump方法"));
        Assert.Equal(1, _host.LogCount("UI/Legacy.lua中不能找到OnCSCall方法"));
        Assert.Empty(_host.Test.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void A_script_run_as_a_file_supplies_the_global_table_named_like_its_file()
    {
        var legacy = _host.Attach<LuaComponent>("UI/Legacy", useRequireLua: false);
        _host.Test.RunFrame();

        Assert.Equal("Legacy.Start", _host.Trace());
        Assert.NotNull(legacy.luaTable);
    }

    [Fact]
    public void A_table_without_New_leaves_the_component_inert()
    {
        var bare = _host.Attach<LuaComponent>("UI/Bare");
        _host.Test.RunFrame();
        bare.CallLuaFun("Awake");
        bare.CSCallLuaFun("x");

        // The script itself ran, once, but without New there is no instance, so its Awake and
        // OnEnable are never called, not even by name.
        Assert.Equal("Bare loaded", _host.Trace());
        Assert.Null(bare.luaTable);
        Assert.Empty(_host.Test.Logs.Texts(LogType.Warning));
    }

    [Fact]
    public void Get_answers_the_first_instance_of_the_class_among_the_object_components()
    {
        // The object carries Legacy, Panel, Panel in that order. Get has to pass over the Legacy
        // instance and stop at the first Panel, whose id is 1.
        var obj = new SceneObject("two panels");
        _host.Attach<LuaComponent>("UI/Legacy", useRequireLua: false, obj: obj);
        var first = _host.Attach<LuaComponent>("UI/Panel", obj: obj);
        _host.Attach<LuaComponent>("UI/Panel", obj: obj);
        var manager = LuaManager.Instance;

        using var found = LuaComponent.Get(obj, manager.RequireFile("UI/Panel"));
        // The tables are compared by their id field, as the two C# handles may be different
        // objects for the same Lua table.
        Assert.Equal(first.luaTable!["id"], found!["id"]);
        // An empty table is the class of no component here, so Get answers nil for it.
        Assert.Equal([true, true], manager.DoLuaString("""
            local obj = SceneObject.Find('two panels')
            local Panel = require 'UI/Panel'
            return LuaComponent.Get(obj, Panel).id == 1, LuaComponent.Get(obj, {}) == nil
            """));
    }

    [Fact]
    public void A_Lua_error_in_a_forward_is_logged_with_its_traceback_and_later_events_still_arrive()
    {
        _host.Attach<LuaComponent>("UI/Broken");
        var panel = _host.Attach<LuaComponent>("UI/Panel");
        _host.Test.RunFrame();

        var error = Assert.Single(_host.Test.Logs.Texts(LogType.Error));
        // The chunk name is the script path, and the line is 1 because Broken is packed as a
        // single line.
        Assert.Contains("UI/Broken.lua:1: enable failed", error);
        Assert.Contains("stack traceback:", error);
        // The failed OnEnable does not disable the component: its Start still arrives in the same
        // frame.
        Assert.Contains("Broken.Start", _host.Trace());
        Assert.Contains("Start", _host.Trace());
        Assert.NotNull(panel.luaTable);
    }

    [Fact]
    public void Events_after_Close_are_dropped_without_touching_the_closed_state()
    {
        var panel = _host.Attach<LuaComponent>("UI/Panel");
        var behaviour = _host.Attach<LuaBehaviour>("UI/Panel");
        var obj = panel.SceneObject;
        _host.Test.RunFrame();
        var manager = LuaManager.Instance;
        // From here on the components outlive the Lua state. Toggling, focus, calls by name, a new
        // component and destruction must each return without running Lua.
        manager.Close();

        obj.SetActive(false);
        obj.SetActive(true);
        _host.Test.Engine.SetFocus(false);
        panel.CallLuaFun("Ping");
        panel.CSCallLuaFun("x");
        behaviour.CallLuaFun("Ping");
        // Attach activates the object, so this component's Awake runs against the closed state and
        // leaves luaTable null.
        var late = _host.Attach<LuaComponent>("UI/Panel");
        SceneObject.Destroy(obj);
        _host.Test.RunFrames(2);

        Assert.Empty(_host.Test.Logs.Texts(LogType.Error));
        Assert.Empty(_host.Test.Logs.Texts(LogType.Exception));
        Assert.Null(late.luaTable);
        // The closed state is reported once for the whole run of events, not once for each.
        Assert.Equal(1, _host.LogCount("the Lua state is closed"));
    }

    [Fact]
    public void A_component_added_by_a_script_through_a_bound_type_gets_its_instance()
    {
        // The object stays inactive until luaPath is set, because Awake reads the path. No asset
        // list is given, hence "none", and no frame runs, hence no Start in the trace.
        LuaManager.Instance.DoLuaString("""
            local obj = SceneObject('scripted')
            obj:SetActive(false)
            local c = obj:AddComponent(LuaHelper.GetType('Kelvane.LuaComponent'))
            c.luaPath = 'UI/Panel'
            obj:SetActive(true)
            """);

        Assert.Equal("Awake scripted none,OnEnable", _host.Trace());
    }

    [Fact]
    public void Content_sets_the_script_and_points_the_asset_list_at_an_AssetsRef_on_the_object()
    {
        // Registration lets the content name the host's components by their short type names.
        ComponentTypes.RegisterAssembly(typeof(LuaComponent).Assembly);
        // The "." reference means the object itself, where the AssetsRef sits, and "Hand" names
        // its child. Probe's Awake indexes both lists, so the references must be resolved before
        // Awake runs.
        var obj = Templates.InstantiateJson("""
            {"name": "hero", "components": [
               {"type": "AssetsRef", "values": ["sword", "shield"], "gameObjects": [{"ref": "Hand"}]},
               {"type": "LuaComponent", "luaPath": "UI/Probe", "assetsRef": {"ref": "."}}],
             "children": [{"name": "Hand"}]}
            """, "hero.template.json");

        Assert.NotNull(obj);
        Assert.Equal("Awake hero sword shield Hand", _host.Trace());
    }
}
