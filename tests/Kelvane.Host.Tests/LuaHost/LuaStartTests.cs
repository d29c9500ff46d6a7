/*
 * Checks how the Lua host starts when its entry script fails or is missing, and how coroutines and
 * per-frame handlers run afterwards. Each test builds its own LuaHostFixture, because the entry
 * script differs between them, and reads LuaManager.Instance to start Lua. Scripts then note into
 * the trace table while the test advances frames or seconds, so the order of the notes shows the
 * order of the frame's phases. Failures inside scripts are expected in the host's log, not as
 * exceptions in the test.
 */
using Kelvane.Engine.Logging;

namespace Kelvane.Host.Tests.LuaHost;

public class LuaStartTests
{
    [Fact]
    public void An_error_in_Main_is_logged_with_its_traceback_and_the_start_still_completes()
    {
        // The coroutine is started before the error is raised, so its later note proves that what
        // Main set up before failing is kept.
        using var host = new LuaHostFixture(LuaHostFixture.TraceHelpers + """

            function OnLevelWasLoaded(name) note('loaded ' .. name) end
            function Main()
              StartCoroutine(function() Wait.Frame() note('resumed') end)
              error('boom')
            end
            """);
        host.Test.Engine.Scenes.Register("Game", _ => { });

        var manager = LuaManager.Instance;
        // Read before a frame has run: the error is logged while Instance is starting Lua.
        var error = Assert.Single(host.Test.Logs.Texts(LogType.Error));
        host.Test.RunFrame();
        host.Test.Engine.Scenes.LoadScene("Game");
        host.Test.RunFrame();

        Assert.Matches(@"Comm/Main\.lua:\d+: boom", error);
        Assert.Contains("stack traceback:", error);
        Assert.Equal("resumed,loaded Game", host.Trace());
        Assert.Same(manager, LuaManager.Instance);
    }

    [Fact]
    public void A_missing_entry_script_is_logged_and_the_state_still_runs()
    {
        // With null there is no Comm/Main.lua to open, which must cost one logged error and leave
        // a usable state.
        using var host = new LuaHostFixture(main: null);

        var manager = LuaManager.Instance;

        Assert.Contains("cannot open Comm/Main.lua", Assert.Single(host.Test.Logs.Texts(LogType.Error)));
        Assert.Equal([3L], manager.DoLuaString("return 1 + 2"));
    }

    [Fact]
    public void Lua_coroutines_resume_on_frames_seconds_fixed_steps_and_the_end_of_the_frame()
    {
        using var host = new LuaHostFixture();
        var manager = LuaManager.Instance;
        // Lets the start finish its first frame, so the coroutines below are measured from a clean
        // point.
        host.Test.RunFrame();
        manager.DoLuaString("""
            trace = {}
            StartCoroutine(function() Wait.Seconds(0.1) note('seconds') end)
            StartCoroutine(function() Wait.FixedUpdate() note('fixed') end)
            StartCoroutine(function() Wait.EndOfFrame() note('end of frame') end)
            StartCoroutine(function() coroutine.yield() note('frame') end)
            StartCoroutine(function() error('in a coroutine') end)
            """);

        // One frame covers three phases in order: the fixed step, the ordinary update that resumes
        // a bare yield, and the end of the frame. The wait of 0.1 seconds is not over yet, so its
        // note comes after the further RunSeconds.
        host.Test.RunFrame();
        Assert.Equal("fixed,frame,end of frame", host.Trace());
        host.Test.RunSeconds(0.1);
        Assert.Equal("fixed,frame,end of frame,seconds", host.Trace());
        Assert.Contains(host.Test.Logs.Texts(LogType.Error), e => e.Contains("in a coroutine") && e.Contains("stack traceback:"));
    }

    [Fact]
    public void Scripts_can_hook_the_driver_per_frame_events()
    {
        using var host = new LuaHostFixture();
        var manager = LuaManager.Instance;
        // The late handler removes the update handler by the handle that Add returned. Frame one
        // notes "update" and "late"; frame two has just "late", and removing the same handle again
        // does no harm.
        manager.DoLuaString("""
            trace = {}
            local driver = LuaManager.Instance.SceneObject:GetComponent(LuaHelper.GetType('Kelvane.LuaFrameDriver'))
            local h = driver.Updated:Add(function() note('update') end)
            driver.LateUpdated:Add(function() note('late') driver.Updated:Remove(h) end)
            """);

        host.Test.RunFrames(2);

        Assert.Equal("update,late,late", host.Trace());
    }

    [Fact]
    public void A_per_frame_handler_that_closes_the_state_ends_the_frame_calls_quietly()
    {
        using var host = new LuaHostFixture();
        var manager = LuaManager.Instance;
        // The first handler closes the state in the middle of the event. The second handler would
        // log an error if it were still called, and the endless coroutine would be resumed if the
        // scheduler outlived the state.
        manager.DoLuaString("""
            local driver = LuaManager.Instance.SceneObject:GetComponent(LuaHelper.GetType('Kelvane.LuaFrameDriver'))
            driver.Updated:Add(function() LuaManager.Instance:Close() end)
            driver.Updated:Add(function() Util.LogError('second handler ran') end)
            StartCoroutine(function() while true do coroutine.yield() end end)
            """);

        // The first frame closes the state; the two after it show that the driver stays quiet
        // without one.
        host.Test.RunFrames(3);

        Assert.Null(manager.Lua);
        Assert.Empty(host.Test.Logs.Texts(LogType.Error));
        Assert.Empty(host.Test.Logs.Texts(LogType.Exception));
    }
}
