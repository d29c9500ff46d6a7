/*
 * Checks how LuaBehaviour forwards engine events and named calls to functions in a global Lua
 * table named after the script file. The constructor packs the scripts and empties the trace; each
 * test attaches a component, runs frames and compares the notes the script functions left, in
 * order.
 */
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;

namespace Kelvane.Host.Tests.LuaHost;

public class LuaBehaviourTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public LuaBehaviourTests()
    {
        _host.Pack("lua/lua_game.abpack",
            ("Hero", """
                Hero = {}
                function Hero.Awake(obj, assets) note('Hero.Awake', obj.Name, assets.values[0]) end
                function Hero.OnEnable() note('Hero.OnEnable') end
                function Hero.Start() note('Hero.Start') end
                function Hero.OnDisable() note('Hero.OnDisable') end
                function Hero.OnDestroy() note('Hero.OnDestroy') end
                function Hero.OnCSCall(text) note('Hero.OnCSCall', text) end
                function Hero.Jump() note('Hero.Jump') end
                """),
            ("Starter", "Starter = { Start = function(...) note('Starter.Start', select('#', ...)) end }"));
        // Drops what the entry script noted while the state started, so a trace holds only the
        // test's own calls.
        LuaManager.Instance.DoLuaString("trace = {}");
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_event_calls_the_global_function_named_after_the_file(bool useRequireLua)
    {
        var hero = _host.Attach<LuaBehaviour>("Game/Hero", useRequireLua, values: ["sword"]);
        _host.Test.RunFrame();
        hero.CallLuaFun("Jump");
        hero.CSCallLuaFun("hi");
        // Hero has no such function: the call must leave neither a note nor a warning.
        hero.CallLuaFun("Missing");
        SceneObject.Destroy(hero.SceneObject);
        // Destroy is carried out during a frame, so OnDisable and OnDestroy are noted only after
        // this one.
        _host.Test.RunFrame();

        Assert.Equal("Hero.Awake host sword,Hero.OnEnable,Hero.Start,Hero.Jump,Hero.OnCSCall hi,Hero.OnDisable," +
                     "Hero.OnDestroy", _host.Trace());
        Assert.Empty(_host.Test.Logs.Texts(LogType.Warning));
    }

    [Fact]
    public void A_script_with_only_Start_receives_only_that_call_without_arguments()
    {
        var starter = _host.Attach<LuaBehaviour>("Game/Starter");
        _host.Test.RunFrame();
        starter.SceneObject.SetActive(false);
        starter.CSCallLuaFun("x");
        SceneObject.Destroy(starter.SceneObject);
        _host.Test.RunFrame();

        // The 0 is the script's own count of its arguments. The disable, the OnCSCall and the
        // destroy find no function in the table and pass without an error.
        Assert.Equal("Starter.Start 0", _host.Trace());
        Assert.Empty(_host.Test.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void Without_a_script_path_every_event_is_ignored()
    {
        var empty = _host.Attach<LuaBehaviour>("");
        _host.Test.RunFrame();
        empty.CallLuaFun("Start");

        Assert.Equal("", _host.Trace());
    }
}
