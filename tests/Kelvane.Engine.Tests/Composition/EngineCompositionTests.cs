/*
 * Checks that two engines can live on one thread without mixing their objects, services, single
 * instances or frame hooks. What belongs to which engine is decided by the current engine: the
 * second one built, _b, is current by default, and a test switches to _a for a while by holding
 * the result of Enter. Calls made directly on an engine must make it current for their duration
 * and then restore the previous one. Small helper behaviours and services record the engine they
 * observed, or the order of their calls, for the assertions.
 */
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Composition;

public sealed class EngineCompositionTests : IDisposable
{
    private readonly TestEngine _a = new();
    /// <summary>
    /// Built after _a and therefore current whenever no Enter scope is open; tests rely on this
    /// when they create objects without naming an engine.
    /// </summary>
    private readonly TestEngine _b = new();

    public void Dispose()
    {
        // Released in the reverse of the order in which they were made.
        _b.Dispose();
        _a.Dispose();
    }

    private sealed class Spawner : Behaviour
    {
        public readonly List<(SceneObject Made, GameEngine Current, Graphics Drawing)> Seen = [];

        /// <summary>
        /// Creating an object inside Update shows which engine receives objects made through the
        /// ambient current engine during a frame.
        /// </summary>
        protected override void Update() =>
            Seen.Add((new SceneObject("made in " + SceneObject.Name), GameEngine.Current, Graphics.Current));
    }

    private sealed class NoticeListener : Behaviour
    {
        public readonly List<GameEngine> HeardIn = [];

        protected internal override void OnApplicationFocus(bool hasFocus) => HeardIn.Add(GameEngine.Current);

        protected internal override void OnApplicationPause(bool paused) => HeardIn.Add(GameEngine.Current);

        protected override void OnDestroy() => HeardIn.Add(GameEngine.Current);
    }

    private sealed class Manager : SingleInstanceBehaviour<Manager>
    {
        /// <summary>
        /// Static, and so shared by instances in both engines and kept between tests. A test has to
        /// clear it before relying on its contents.
        /// </summary>
        public static readonly List<string> Journal = [];

        public static Manager Instance => GetOrCreate("[Manager]");

        /// <summary>
        /// Looks up the instance without making one, unlike Instance, so it can be used to assert
        /// that none exists.
        /// </summary>
        public static Manager? Live => Existing;

        protected override void OnInstanceAwake() => Journal.Add("awake " + SceneObject.Name);

        protected override void OnInstanceDestroy() => Journal.Add("destroy " + SceneObject.Name);
    }

    private sealed class Counter : IDisposable
    {
        /// <summary>
        /// Static so that entries outlive the disposed services; Other writes here too, which gives
        /// one order across both service types.
        /// </summary>
        public static readonly List<string> Disposed = [];

        public Counter(string name, GameEngine engine)
        {
            Name = name;
            MadeFor = GameEngine.Current;
            // The engine passed to the factory must also be the current one while the service is
            // being constructed.
            Assert.Same(engine, MadeFor);
        }

        public string Name { get; }

        public GameEngine MadeFor { get; }

        public void Dispose() => Disposed.Add(Name);
    }

    private sealed class Other(string name) : IDisposable
    {
        /// <summary>
        /// Being a separate type from Counter, it gets its own service slot but reports to the same
        /// list.
        /// </summary>
        public void Dispose() => Counter.Disposed.Add(name);
    }

    [Fact]
    public void Engines_interleaved_on_one_thread_each_run_their_frame_with_their_own_objects_and_services()
    {
        Spawner inA, inB;
        // The scope ends with this statement, so the next object is created in _b.
        using (_a.Engine.Enter()) inA = new SceneObject("a").AddComponent<Spawner>();
        inB = new SceneObject("b").AddComponent<Spawner>();

        for (var i = 0; i < 2; i++)
        {
            _a.RunFrame();
            // Running _a's frame must hand the current engine back to _b.
            Assert.Same(_b.Engine, GameEngine.Current);
            _b.RunFrame();
        }

        Assert.Same(_a.Engine, inA.Engine);
        Assert.Same(_b.Engine, inB.Engine);
        // Each record compares the made object's engine, the current engine and the drawing
        // service against _a, so a leak in any of the three fails.
        Assert.All(inA.Seen, s => Assert.Equal((_a.Engine, _a.Engine, Graphics.For(_a.Engine)), (s.Made.Engine, s.Current, s.Drawing)));
        Assert.All(inB.Seen, s => Assert.Equal((_b.Engine, _b.Engine, Graphics.For(_b.Engine)), (s.Made.Engine, s.Current, s.Drawing)));
        Assert.Equal(2, inA.Seen.Count);
        Assert.NotSame(Graphics.For(_a.Engine), Graphics.For(_b.Engine));
        Assert.Contains(_a.Engine.Scenes.AllRoots(), r => r.Name == "made in a");
        Assert.DoesNotContain(_b.Engine.Scenes.AllRoots(), r => r.Name == "made in a");
    }

    [Fact]
    public void Focus_pause_and_shutdown_reach_an_engine_with_it_current_while_another_is_current()
    {
        NoticeListener listener;
        using (_a.Engine.Enter()) listener = new SceneObject("listener").AddComponent<NoticeListener>();

        // These three calls are made with _b current and no Enter scope. The listener hears focus,
        // pause and, through shutdown, its own destruction.
        _a.Engine.SetFocus(false);
        _a.Engine.SetPaused(true);
        _a.Engine.Shutdown();

        Assert.Equal([_a.Engine, _a.Engine, _a.Engine], listener.HeardIn);
        Assert.Same(_b.Engine, GameEngine.Current);
    }

    [Fact]
    public void A_service_is_made_once_per_engine_for_that_engine_and_disposed_with_it_newest_first()
    {
        Counter.Disposed.Clear();
        var first = _a.Engine.Services.Get(static e => new Counter("first", e));
        // The factory is not run when a service of that type already exists, so no Counter named
        // "again" is made.
        Assert.Same(first, _a.Engine.Services.Get(static e => new Counter("again", e)));
        var inB = _b.Engine.Services.Get(static e => new Counter("b", e));
        _a.Engine.Services.Get(static _ => new Other("second"));
        var set = new Other("set");
        // Set takes over the slot that held "second", as the lookup below shows.
        _a.Engine.Services.Set(set);

        Assert.Same(_a.Engine, first.MadeFor);
        Assert.Same(_b.Engine, inB.MadeFor);
        Assert.Same(set, _a.Engine.Services.Find<Other>());
        // Removal goes by instance, not by type: a different Other leaves the registered one in
        // place.
        Assert.False(_a.Engine.Services.Remove(new Other("stranger")));
        Assert.True(_a.Engine.Services.Remove(set));
        Assert.Null(_a.Engine.Services.Find<Other>());

        // Disposes ahead of the test's own teardown, which calls Dispose on this engine a second
        // time.
        _a.Dispose();

        // "second" is disposed although it was replaced, while "set" is absent because it was
        // removed beforehand. "b" belongs to the other engine, which is still running.
        Assert.Equal(["second", "first"], Counter.Disposed);
        Assert.Same(_b.Engine, GameEngine.Current);
    }

    [Fact]
    public void A_single_instance_is_made_on_first_use_a_second_destroys_its_own_object_and_destroy_releases_it()
    {
        Manager.Journal.Clear();
        var first = Manager.Instance;
        Assert.Same(first, Manager.Instance);
        var second = new SceneObject("intruder").AddComponent<Manager>();
        // The surplus object is checked after a frame has run, by which time its destruction has
        // been carried out.
        _b.RunFrame();

        Assert.Same(first, Manager.Live);
        Assert.True(second.IsGone);
        Assert.Same(first.SceneObject, SceneObject.Find("[Manager]"));

        using (_a.Engine.Enter())
        {
            // The instance in _b is invisible from _a, where first use creates a separate one.
            Assert.Null(Manager.Live);
            Assert.NotSame(first, Manager.Instance);
        }

        SceneObject.Destroy(first.SceneObject);
        // No frame has run since Destroy, yet the doomed instance is already passed over and a new
        // one is made.
        var fresh = Manager.Instance;
        _b.RunFrame();

        Assert.NotSame(first, fresh);
        // The old instance's delayed destruction must not clear the registration of its
        // replacement.
        Assert.Same(fresh, Manager.Live);
        // The awakenings are those of the first instance, the one in _a and the replacement. The
        // intruder never appears, and the destroy entry comes last because it waits for the frame.
        Assert.Equal(["awake [Manager]", "awake [Manager]", "awake [Manager]", "destroy [Manager]"], Manager.Journal);
    }

    [Fact]
    public void Work_in_a_frame_hook_runs_by_its_order_then_by_when_it_was_added_and_failures_are_logged()
    {
        var ran = new List<string>();
        _b.Engine.AddHook(FrameHook.Input, () => ran.Add("late"), order: 10);
        // Shares the default order with the next hook and was added before it, so "default"
        // running shows that a throwing hook does not stop the rest.
        _b.Engine.AddHook(FrameHook.Input, () => throw new InvalidOperationException("hook failed"));
        _b.Engine.AddHook(FrameHook.Input, () => ran.Add("default"));
        using var early = _b.Engine.AddHook(FrameHook.Input, () => ran.Add("early"), order: -10);

        _b.RunFrame();
        // Disposing what AddHook returned unregisters the hook, so "early" is missing from the
        // second frame's entries.
        early.Dispose();
        _b.RunFrame();

        Assert.Equal(["early", "default", "late", "default", "late"], ran);
        // Reduces each logged exception to its message: the first line of the text, then whatever
        // follows the last ": " in it. Two entries mean the failing hook stayed registered after
        // its first throw.
        Assert.Equal(["hook failed", "hook failed"], _b.Logs.Entries.Where(e => e.Type == LogType.Exception).Select(e => e.Text.Split('\n')[0].Split(": ")[^1]));
    }

    [Fact]
    public void Invoke_logged_calls_the_callback_and_logs_what_it_throws()
    {
        var heard = new List<int>();

        _b.Engine.InvokeLogged(heard.Add, 3);
        // A null callback is skipped without logging; the single exception expected below comes
        // from the throwing one.
        _b.Engine.InvokeLogged((Action<int>?)null, 4);
        _b.Engine.InvokeLogged(() => throw new FormatException("bad callback"));

        Assert.Equal([3], heard);
        Assert.Single(_b.Logs.Entries, e => e.Type == LogType.Exception && e.Text.Contains("bad callback"));
    }
}
