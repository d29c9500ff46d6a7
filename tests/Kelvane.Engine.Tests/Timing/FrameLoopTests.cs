/*
 * Pins down what a frame does and in what order: fixed steps, clock scaling, posted work, scene
 * loads and shutdown. Tests set up objects on the TestEngine in _test, advance it by frames or
 * seconds, and read its clock or a list filled by a recorder component. The recorders write to a
 * list handed to them, so a test can let other callbacks add to the same list and compare the
 * order.
 */
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Timing;

public class FrameLoopTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// A tick is 100 ns, so 200,000 make one step of 0.02 s. In the second row the first frame
    /// carries over 0.01 s, so the next has 0.06 s to spend and runs three steps, making 5. In the
    /// stall row 16 steps use 0.32 s and the second frame again runs 16, so a stall does not pile
    /// up steps for later frames.
    /// </summary>
    [Theory]
    [InlineData(200_000, 1, 2)]      // a frame of exactly one fixed step
    [InlineData(500_000, 2, 5)]      // 0.05 s: two steps, 0.01 s carried over
    [InlineData(100_000, 0, 1)]      // 0.01 s: the second frame completes a step
    [InlineData(50_000_000, 16, 32)] // a 5 s stall runs at most a third of a second of steps
    public void Fixed_steps_come_from_accumulated_time(long frameTicks, int afterOne, int afterTwo)
    {
        _test.FrameTicks = frameTicks;
        _test.RunFrame();
        Assert.Equal(afterOne, _test.Engine.Time.FixedStepCount);
        _test.RunFrame();
        Assert.Equal(afterTwo, _test.Engine.Time.FixedStepCount);
    }

    [Fact]
    public void Inside_a_fixed_step_time_and_delta_are_the_fixed_values()
    {
        _test.FrameTicks = 500_000;
        var seen = new List<(float Time, float Delta)>();
        var host = new SceneObject("h").AddComponent<FixedRecorder>();
        host.Seen = seen;
        // Three frames hold 0.15 s, or seven whole steps, but the recorder sees five: the steps at
        // 0.02 and 0.04 in the first frame run before the new component takes part. Outside the
        // steps the clock shows frame values again, 0.15 and 0.05.
        _test.RunFrames(3);
        Assert.Equal([(0.06f, 0.02f), (0.08f, 0.02f), (0.1f, 0.02f), (0.12f, 0.02f), (0.14f, 0.02f)],
            seen.Select(s => (MathF.Round(s.Time, 4), MathF.Round(s.Delta, 4))));
        Assert.Equal(0.15f, _test.Engine.Time.Time, 4);
        Assert.Equal(0.05f, _test.Engine.Time.DeltaTime, 4);
    }

    [Fact]
    public void Time_scale_scales_game_time_but_not_real_time()
    {
        _test.Engine.Time.TimeScale = 0.5f;
        _test.RunSeconds(1);
        Assert.Equal(0.5f, _test.Engine.Time.Time, 3);
        Assert.Equal(1f, _test.Engine.Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        var order = new List<string>();
        new SceneObject("h").AddComponent<UpdateRecorder>().Order = order;
        var poster = new Thread(() => _test.Engine.Inbox.Post(() => order.Add("posted")));
        poster.Start();
        // Join makes sure the work is queued before the frame starts, so the result does not
        // depend on thread timing.
        poster.Join();
        _test.RunFrame();
        Assert.Equal(["posted", "update"], order);
    }

    [Fact]
    public void Single_load_keeps_survivors_with_their_children_and_announces_after_objects_exist()
    {
        var scenes = _test.Engine.Scenes;
        SceneObject? built = null;
        scenes.Register("First", _ => built = new SceneObject("inside"));
        var loaded = new List<string>();
        // The lookup happens while the event is being raised, so True in the text proves that the
        // scene's objects were built first.
        scenes.SceneLoaded += (scene, mode) =>
            loaded.Add($"{scene.Name}:{mode}:{EngineObject.IsAlive(SceneObject.Find("inside"))}");
        var survivor = new SceneObject("survivor");
        new SceneObject("child").Transform.SetParent(survivor.Transform);
        // Only the parent is marked; the child has to survive through it.
        SceneObject.DontDestroyOnLoad(survivor);
        var doomed = new SceneObject("doomed");

        Assert.True(scenes.LoadScene("First"));
        // LoadScene accepts the request but leaves the old objects alive until the next frame
        // carries it out.
        Assert.True(EngineObject.IsAlive(doomed));
        _test.RunFrame();

        Assert.False(EngineObject.IsAlive(doomed));
        Assert.True(EngineObject.IsAlive(survivor.Transform.Find("child")));
        Assert.Equal(["First:Single:True"], loaded);
        Assert.Equal("First", scenes.ActiveScene.Name);
        Assert.Equal(0, scenes.ActiveScene.BuildIndex);
        Assert.Same(scenes.ActiveScene, built!.Scene);
        Assert.False(scenes.LoadScene("Missing"));
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene()
    {
        var scenes = _test.Engine.Scenes;
        scenes.Register("Main", _ => new SceneObject("main"));
        scenes.Register("Overlay", _ => new SceneObject("overlay"));
        scenes.LoadScene("Main");
        _test.RunFrame();
        scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        _test.RunFrame();
        Assert.Equal("Main", scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("main"));
        Assert.NotNull(SceneObject.Find("overlay"));
    }

    [Fact]
    public void Shutdown_sends_the_quit_notice_before_destroying_everything()
    {
        var order = new List<string>();
        var recorder = new SceneObject("h").AddComponent<UpdateRecorder>();
        recorder.Order = order;
        _test.Engine.Quitting += () => order.Add("quitting");
        _test.RunFrame();
        // The component's notice comes before the engine's Quitting event, and both before
        // destruction, so quit handlers still find live objects.
        _test.Engine.Shutdown();
        Assert.Equal(["update", "quit", "quitting", "destroy"], order);
    }

    [Fact]
    public void Preferences_are_saved_at_shutdown_and_read_by_the_next_run()
    {
        var data = Directory.CreateTempSubdirectory("kelvane-prefs-");
        try
        {
            _test.Engine.Platform.PersistentDataPath = data.FullName;
            _test.Engine.Preferences.SetInt("MiniVersion", 7);
            // Save is not called in this test, so Shutdown itself has to write the value.
            _test.Engine.Shutdown();
            // The using declaration ends with the try block, so this engine is disposed before the
            // folder is deleted.
            using var next = new TestEngine();
            next.Engine.Platform.PersistentDataPath = data.FullName;
            Assert.Equal(7, next.Engine.Preferences.GetInt("MiniVersion"));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private sealed class FixedRecorder : Behaviour
    {
        public List<(float, float)> Seen { get; set; } = [];

        protected override void FixedUpdate() => Seen.Add((Engine.Time.Time, Engine.Time.DeltaTime));
    }

    private sealed class UpdateRecorder : Behaviour
    {
        public List<string> Order { get; set; } = [];

        protected override void Update() => Order.Add("update");

        protected internal override void OnApplicationQuit() => Order.Add("quit");

        protected override void OnDestroy() => Order.Add("destroy");
    }
}
