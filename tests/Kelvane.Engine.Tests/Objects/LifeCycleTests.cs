/*
 * Tests the life of scene objects and their components: the order of callbacks, deferred and
 * immediate destruction, error handling, ids and lookup. Probes write "label:Callback" into one
 * journal per test, so the order can be checked across several components. Activation and Awake
 * take effect within the call, while Start, Update and ordinary destruction need a frame, so the
 * tests alternate changes with RunFrame. Dispose ends the test engine after each test.
 */
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Objects;

public class LifeCycleTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _test.Dispose();

    private Probe AddProbe(SceneObject obj, string label = "p") => Probe.AddTo<Probe>(obj, _journal, label);

    [Fact]
    public void Active_object_runs_the_whole_cycle_in_order()
    {
        var obj = new SceneObject("a");
        AddProbe(obj, "");

        _test.RunFrame();
        // Switching off and on again adds OnDisable and OnEnable, but no second Awake or Start.
        obj.SetActive(false);
        obj.SetActive(true);
        // Destroy is deferred: the object is still alive here and gets one more Update and
        // LateUpdate before OnDisable and OnDestroy.
        SceneObject.Destroy(obj);
        Assert.True(EngineObject.IsAlive(obj));
        _test.RunFrame();

        Assert.False(EngineObject.IsAlive(obj));
        Assert.Equal(
            [":Awake", ":OnEnable", ":Start", ":Update", ":LateUpdate", ":OnDisable", ":OnEnable",
             ":Update", ":LateUpdate", ":OnDisable", ":OnDestroy"],
            _journal);
    }

    [Fact]
    public void Inactive_object_wakes_at_first_activation_and_never_destroyed_means_no_OnDestroy()
    {
        var sleeping = new SceneObject("s");
        sleeping.SetActive(false);
        var woken = new SceneObject("w");
        woken.SetActive(false);
        // Adding a component to an inactive object calls nothing, not even Awake, so the journal
        // is still empty below.
        AddProbe(sleeping, "s");
        AddProbe(woken, "w");
        Assert.Empty(_journal);

        woken.SetActive(true);
        _test.RunFrame();
        // This object never woke, so its destruction leaves no entry: OnDestroy is owed only after
        // Awake.
        SceneObject.Destroy(sleeping);
        SceneObject.Destroy(woken);
        _test.RunFrame();

        Assert.Equal(["w:Awake", "w:OnEnable", "w:Start", "w:Update", "w:LateUpdate", "w:Update",
            "w:LateUpdate", "w:OnDisable", "w:OnDestroy"], _journal);
    }

    [Fact]
    public void Component_added_during_update_starts_in_the_next_frame()
    {
        var obj = new SceneObject("a");
        var first = AddProbe(obj, "first");
        first.OnUpdate = p =>
        {
            // The count limits the addition to a single update; without it, each frame would add
            // another probe.
            if (_journal.Count(e => e == "first:Update") == 1) AddProbe(obj, "late");
        };
        _test.RunFrame();
        Assert.DoesNotContain("late:Start", _journal);
        _test.RunFrame();
        var lateStart = _journal.IndexOf("late:Start");
        // IndexOf gives -1 for a missing entry, so this check also fails if Start never came.
        Assert.True(lateStart > _journal.IndexOf("late:OnEnable"));
        Assert.True(lateStart < _journal.LastIndexOf("late:Update"));
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates_and_starts_when_enabled()
    {
        var obj = new SceneObject("a");
        var probe = AddProbe(obj);
        // Disabled before the first frame, so Start is held back, not lost: it comes in the first
        // frame after enabling, ahead of Update.
        probe.Enabled = false;
        _test.RunFrames(2);
        Assert.DoesNotContain("p:Start", _journal);
        probe.Enabled = true;
        _test.RunFrame();
        Assert.Equal(["p:Awake", "p:OnEnable", "p:OnDisable", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate"],
            _journal);
    }

    [Fact]
    public void Second_singleton_destroys_its_own_object_yet_exists_until_the_end_of_the_frame()
    {
        var first = new SceneObject("[Service]").AddComponent<Singleton>();
        // Awake runs inside AddComponent, so the second singleton has already asked for its own
        // destruction when this returns. Its object still counts as alive until the frame below
        // ends.
        var second = new SceneObject("[Service]").AddComponent<Singleton>();
        Assert.Same(first, Singleton.Instance);
        Assert.True(EngineObject.IsAlive(second.SceneObject));
        _test.RunFrame();
        Assert.False(EngineObject.IsAlive(second.SceneObject));
        Assert.True(EngineObject.IsAlive(first.SceneObject));
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_with_frames_and_the_others_go_on()
    {
        var obj = new SceneObject("a");
        // Added before "good", so the throw happens while another probe is still waiting for its
        // update.
        AddProbe(obj, "bad").OnUpdate = _ => throw new InvalidOperationException("boom");
        AddProbe(obj, "good");
        _test.RunFrame();
        Assert.Contains("good:Update", _journal);
        var entry = Assert.Single(_test.Logs.Entries, e => e.Type == LogType.Exception);
        Assert.Equal("InvalidOperationException: boom", entry.Text);
        // The logged trace has its own layout, beginning with "Type.Method (arguments) (at ".
        Assert.Matches(@"^\S+\.\S+ \(.*\) \(at ", entry.StackTrace);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_removing_a_component_keeps_the_object()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        AddProbe(child, "c");
        var extra = AddProbe(parent, "x");
        // Passing a component destroys that component alone; its object lives on.
        SceneObject.Destroy(extra);
        _test.RunFrame();
        Assert.True(EngineObject.IsAlive(parent));
        Assert.Null(parent.GetComponent<Probe>());
        // Works without a frame and takes the children along, so the asserts follow directly.
        SceneObject.DestroyImmediate(parent);
        Assert.False(EngineObject.IsAlive(child));
        Assert.Contains("c:OnDestroy", _journal);
        Assert.Contains("x:OnDestroy", _journal);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        // Each frame lasts 1/50 s = 0.02 s, so four frames reach 0.08 s and the fifth reaches the
        // delay of 0.1 s.
        _test.FrameTicks = TimeSpan.TicksPerSecond / 50;
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, 0.1f);
        _test.RunFrames(4);
        Assert.True(EngineObject.IsAlive(obj));
        _test.RunFrame();
        Assert.False(EngineObject.IsAlive(obj));
    }

    [Fact]
    public void Ids_start_at_100000_and_are_unique()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Assert.True(a.InstanceId >= EngineObject.FirstInstanceId);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // A transform has an id of its own, distinct from that of its object.
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
    }

    [Fact]
    public void Components_are_found_by_class_and_interface_in_children_and_parents()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var onChild = child.AddComponent<Marked>();
        var onHidden = hidden.AddComponent<Marked>();

        Assert.Same(onChild, root.GetComponentInChildren<IMarked>());
        // Inactive objects are left out unless asked for; when included, they come in child order.
        Assert.Equal([onChild], root.GetComponentsInChildren<Marked>());
        Assert.Equal([onChild, onHidden], root.GetComponentsInChildren<Marked>(includeInactive: true));
        // The upward search begins at the component's own object, so it finds the child's
        // transform, whose parent is the root.
        Assert.Same(root.Transform, onChild.GetComponentInParent<Transform>()!.Parent);
        Assert.Same(child, SceneObject.Find("child"));
        Assert.Null(SceneObject.Find("hidden"));
    }

    private interface IMarked;

    private sealed class Marked : Behaviour, IMarked;

    private sealed class Singleton : Behaviour
    {
        public static Singleton? Instance { get; private set; }

        protected override void Awake()
        {
            // The static Instance can still refer to a destroyed object, so liveness is tested
            // here; a dead holder gives way to the new component.
            if (EngineObject.IsAlive(Instance))
            {
                // Destroys the whole object, not just this component, and returns so that Instance
                // keeps the first one.
                SceneObject.Destroy(SceneObject);
                return;
            }
            Instance = this;
        }
    }
}
