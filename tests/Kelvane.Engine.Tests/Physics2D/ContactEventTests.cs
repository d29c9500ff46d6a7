/*
 * Checks which contact events two overlapping colliders send to handlers on their objects, and
 * when. Body places a box collider and a ContactLog on one object, tests move or disable the parts
 * between frames, and each log lists what its object heard. The engine's frame length is set to
 * the fixed step, so running a frame advances physics by one step and the expected lists can be
 * read frame by frame.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Physics2D;

using Physics2D = Kelvane.Engine.Physics2D.Physics2D;

public class ContactEventTests : IDisposable
{
    private readonly TestEngine _test = new(global::Kelvane.Engine.Timing.EngineTime.FixedDeltaTicks);

    public void Dispose() => _test.Dispose();

    private static (BoxCollider2D Collider, ContactLog Log) Body(string name, float x, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var collider = o.AddComponent<BoxCollider2D>();
        collider.IsTrigger = trigger;
        return (collider, o.AddComponent<ContactLog>());
    }

    [Fact]
    public void Trigger_contacts_enter_stay_and_exit_in_fixed_steps()
    {
        var (mover, moverLog) = Body("mover", -3, trigger: true);
        var (_, wallLog) = Body("wall", 0);

        _test.RunFrame();
        // Unit boxes half a unit apart overlap, so the two frames give an enter and then a stay.
        // At -1 their edges only meet at x = -0.5, which already counts as an exit.
        mover.Transform.Position = new Vector3(-0.5f, 0, 0);
        _test.RunFrames(2);
        mover.Transform.Position = new Vector3(-1f, 0, 0);
        _test.RunFrame();

        Assert.Equal(["trigger enter wall", "trigger stay wall", "trigger exit wall"], moverLog.Seen);
        // The wall is not a trigger itself, yet it hears trigger events because the other side is
        // one.
        Assert.Equal(["trigger enter mover", "trigger stay mover", "trigger exit mover"], wallLog.Seen);
    }

    [Fact]
    public void Collisions_exit_when_the_other_side_is_disabled_and_disabled_handlers_hear_nothing()
    {
        var (a, aLog) = Body("a", 0);
        var (_, bLog) = Body("b", 0.5f);
        _test.RunFrame();
        // Only b's log is disabled, so b's collider still takes part; on a it is the collider that
        // goes, and its log stays enabled to hear the exit.
        bLog.Enabled = false;
        a.Enabled = false;
        _test.RunFrame();

        Assert.Equal(["collision enter b", "collision exit b"], aLog.Seen);
        Assert.Equal(["collision enter a"], bLog.Seen);
    }

    [Fact]
    public void Colliders_overlapping_before_the_engine_has_any_contact_handler_meet_it_with_an_enter()
    {
        var first = new SceneObject("first");
        first.AddComponent<BoxCollider2D>();
        var second = new SceneObject("second");
        second.Transform.Position = new Vector3(0.5f, 0, 0);
        second.AddComponent<BoxCollider2D>();
        _test.RunFrames(3);

        // The pair has overlapped for three frames by now, and the late handler must still get an
        // enter rather than nothing.
        var log = first.AddComponent<ContactLog>();
        _test.RunFrames(2);

        Assert.Equal(["collision enter second"], log.Seen);
    }

    /// <summary>
    /// Enter names the other side through the collision's SceneObject and exit through its
    /// Collider, so both properties are covered. Collision stays are not recorded, which is why
    /// lasting overlaps add no entries.
    /// </summary>
    private sealed class ContactLog : Behaviour, ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler,
        ICollisionEnter2DHandler, ICollisionExit2DHandler
    {
        public List<string> Seen { get; } = [];

        public void OnTriggerEnter2D(Collider2D other) => Seen.Add($"trigger enter {other.Name}");

        public void OnTriggerStay2D(Collider2D other) => Seen.Add($"trigger stay {other.Name}");

        public void OnTriggerExit2D(Collider2D other) => Seen.Add($"trigger exit {other.Name}");

        public void OnCollisionEnter2D(Collision2D collision) => Seen.Add($"collision enter {collision.SceneObject.Name}");

        public void OnCollisionExit2D(Collision2D collision) => Seen.Add($"collision exit {collision.Collider.Name}");
    }
}
