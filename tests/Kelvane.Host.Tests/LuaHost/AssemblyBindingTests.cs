/*
 * Checks that a second bound assembly, the plugin fixture, works beside the host's own in Lua
 * scripts and in scene content. The constructor hands both binding sets to the engine before a
 * test reads LuaManager.Instance, because the Lua state made there takes its types from them. The
 * tests then run short scripts on that state and compare the returned values, or count the errors
 * that name clashes leave in the engine's log.
 */
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Plugin;

namespace Kelvane.Host.Tests.LuaHost;

/// <summary>A second assembly (the plugin fixture) bound and registered beside the host, as the toolkit and the game are.</summary>
public sealed class AssemblyBindingTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public AssemblyBindingTests()
    {
        // The plugin's bindings come first: bases bind before derived types across the whole list.
        LuaManager.UseBindings(_host.Test.Engine, Kelvane.PluginFixture.LuaBindings.Create, Kelvane.Host.LuaBindings.Create);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_type_of_a_second_assembly_has_the_members_of_its_host_base_in_Lua()
    {
        var obj = new SceneObject("spinner");
        // Switched off first so that adding the component does not run its Awake; this test only
        // needs the object and its members.
        obj.SetActive(false);
        var spinner = obj.AddComponent<Spinner>();
        var lua = LuaManager.Instance;
        lua.Lua!["spinner"] = spinner;

        // The script writes useRequireLua through the base's binding, and the C# field is read
        // again below, so both sides must share one object. Turn raises turns from 0 to 1, which
        // comes back as a long because Lua integers do.
        var results = lua.DoLuaString(
            "spinner:Turn() spinner.useRequireLua = false " +
            "return spinner.turns, spinner.useRequireLua, spinner.SceneObject.Name, Spinner == Kelvane.Plugin.Spinner");

        Assert.Equal([1L, false, "spinner", true], results);
        Assert.False(spinner.useRequireLua);
    }

    [Fact]
    public void A_short_name_clash_is_an_error_at_start_naming_both_and_the_shorter_namespace_keeps_the_name()
    {
        var results = LuaManager.Instance.DoLuaString(
            "return Util == Kelvane.Util, Kelvane.Plugin.Util.New().Kind");

        Assert.Equal([true, "plugin"], results);
        var clash = Assert.Single(_host.Test.Logs.Texts(LogType.Error));
        Assert.Equal("LuaManager>> the Lua name 'Util' is both Kelvane.Util and Kelvane.Plugin.Util: 'Util' is " +
                     "Kelvane.Util, scripts reach Kelvane.Plugin.Util by its full name", clash);
    }

    [Fact]
    public void The_first_state_made_ahead_on_a_worker_binds_the_same_and_a_second_manager_makes_its_own()
    {
        LuaManager.PrepareFirstState(_host.Test.Engine);
        const string Probe = "return Kelvane.Plugin.Util.New().Kind, Util == Kelvane.Util";

        var first = LuaManager.Instance;
        Assert.Equal(["plugin", true], first.DoLuaString(Probe));
        // One clash error after both the preparation and the first Instance read: the prepared
        // state is taken over, not bound a second time.
        Assert.Single(_host.Test.Logs.Texts(LogType.Error));

        first.Close();
        // The closed manager's object has to go at once, so that the next Instance read makes a
        // new manager.
        SceneObject.DestroyImmediate(first.SceneObject);
        var second = LuaManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(["plugin", true], second.DoLuaString(Probe));
        // Each new state reports the Util clash again, so two states give two errors.
        Assert.Equal(2, _host.Test.Logs.Texts(LogType.Error).Count());
    }

    [Fact]
    public void A_scene_names_components_of_either_assembly_by_full_name_and_an_ambiguous_short_name_fails_at_registration()
    {
        ComponentTypeRegistry.For(_host.Test.Engine).RegisterAssembly(typeof(Spinner).Assembly);
        // The ambiguity is reported when the assembly is registered, before a scene uses the name.
        var ambiguity = Assert.Single(_host.Test.Logs.Texts(LogType.Error));
        Assert.Contains("\"Image\" is ambiguous between Kelvane.Engine.UI.Image and Kelvane.Plugin.UI.Image", ambiguity);

        var scenes = _host.Test.Engine.Scenes;
        SceneContent.RegisterJson(scenes, "Plugin", """
            {"children": [{"name": "Board", "rect": {}, "components": [
              {"type": "Kelvane.Plugin.UI.Image", "frame": 3},
              {"type": "Image"},
              {"type": "Spinner", "turns": 2}]}]}
            """, "Plugin.scene.json");
        scenes.LoadScene("Plugin");
        _host.Test.RunFrame();

        var board = SceneObject.Find("Board")!;
        Assert.Equal(3, board.GetComponent<Kelvane.Plugin.UI.Image>()!.frame);
        // The bare "Image" in the scene still resolves, to the engine's type, while the plugin's
        // Image needs its full name.
        Assert.NotNull(board.GetComponent<Kelvane.Engine.UI.Image>());
        Assert.Equal(2, board.GetComponent<Spinner>()!.turns);
        Assert.DoesNotContain(_host.Test.Logs.Texts(LogType.Error), t => t.Contains("Plugin.scene.json"));
    }
}
