/*
 * Checks what survives a switch between apps: the Lua state, the stored reset flag and the message
 * listeners. The constructor launches the program offline and runs it to the main page, so each
 * test starts from a running home app. Most tests then go through SwitchTo, which hands the target
 * scene and the reset flag to the launch helper, and compare objects taken before the switch with
 * those found after it. LuaManager.Instance has to be read again after a reset, since the old
 * object stays behind without its Lua state.
 */
using Kelvane.App;
using Kelvane.TestSupport;
using SQLiteExtension;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// App switches through the loading scene after a real launch, driven as the home app's scripts drive them: the
/// target scene and the reset flag written to the key-value store, then the loading scene loaded.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed class AppSwitchTests : IDisposable
{
    private const string SubAppScene = "Paint";

    private readonly TempDirectory _data = new();
    private readonly ProgramLaunch _launch;

    public AppSwitchTests(ShippedContent content)
    {
        _launch = new ProgramLaunch(content, _data.Path, offline: true);
        _launch.RunUntilMain();
    }

    [Fact]
    public void A_sub_app_keeps_the_Lua_state_and_going_home_resets_it()
    {
        var home = LuaManager.Instance;
        home.DoLuaString("keptAcrossSwitches = 42");

        SwitchTo(SubAppScene, resetLua: false);

        Assert.Same(home, LuaManager.Instance);
        // The number is converted before comparing, so the check does not depend on which numeric
        // type the Lua binding hands back.
        Assert.Equal(42L, Convert.ToInt64(home.DoLuaString("return keptAcrossSwitches")[0]));
        Assert.False(StoredResetFlag());

        // The flag is passed as false here too, yet the state is reset: going to the main page
        // resets it whatever the flag says.
        SwitchTo(AppScenes.MainPage, resetLua: false);

        // The old manager has let go of its Lua state, and the next read of Instance gives a
        // different manager in which the global is nil.
        Assert.Null(home.Lua);
        Assert.False(StoredResetFlag());
        var fresh = LuaManager.Instance;
        Assert.NotSame(home, fresh);
        Assert.Null(fresh.DoLuaString("return keptAcrossSwitches")[0]);
    }

    [Fact]
    public void A_sub_app_asking_for_a_fresh_state_gets_one_and_the_flag_reads_false_afterwards()
    {
        var home = LuaManager.Instance;

        SwitchTo(SubAppScene, resetLua: true);

        Assert.Null(home.Lua);
        Assert.False(StoredResetFlag());
    }

    [Fact]
    public void Permanent_message_listeners_survive_the_loading_page_and_the_others_are_gone()
    {
        var heard = new List<string>();
        var messages = GlobalMessageManager.Instance;
        messages.AddPermanentListener("coinsChanged", _ => heard.Add("coins"));
        messages.AddListener("levelWon", _ => heard.Add("level"));

        SwitchTo(SubAppScene, resetLua: false);
        messages.Dispatch("coinsChanged");
        messages.Dispatch("levelWon");

        Assert.Equal(["coins"], heard);
        // Counts the listeners on the bus as well, since a silent handler alone would not show
        // that the entry was removed.
        Assert.Equal(0, messages.Bus.ListenerCount("levelWon"));
    }

    [Fact]
    public void The_main_page_scene_loads_from_the_installed_archive_and_starts_its_script()
    {
        // Loads the scene directly instead of calling SwitchTo, so this covers the main page on
        // its own. The printed line shows that its Lua script ran, not just that the scene became
        // active.
        _launch.Test.Engine.Scenes.LoadScene(AppScenes.MainPage);

        Assert.True(_launch.RunUntilPrinted("mainapp: MainPage started"));
        Assert.Equal(AppScenes.MainPage, _launch.Test.Engine.Scenes.ActiveScene.Name);
    }

    private void SwitchTo(string scene, bool resetLua) => _launch.SwitchTo(scene, resetLua);

    /// <summary>
    /// True is passed as the fallback, so a missing entry would read as true. The tests that expect
    /// false therefore also show that a value was stored.
    /// </summary>
    private static bool StoredResetFlag() =>
        SQLite.Instance.GetValue(MainAppLoadingPage.Table, MainAppLoadingPage.ResetLuaKey, true);

    public void Dispose()
    {
        // The launch goes first because it works on files in the data directory, which the next
        // line deletes.
        _launch.Dispose();
        _data.Dispose();
    }
}
