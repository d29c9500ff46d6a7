using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// The enabled colliders on active objects of one engine, the queries over them, and the contacts computed in
/// every fixed step (after FixedUpdate): pairs that begin to overlap get enter, pairs that still overlap stay,
/// pairs that stopped (or lost a collider to disabling or destruction) exit. A pair with a trigger gets trigger
/// events, others collision events; each side's active and enabled handlers hear about the other side.
/// </summary>
internal sealed class PhysicsWorld2D
{
    private readonly GameEngine _engine;
    private readonly List<Collider2D> _colliders = [];
    private (Collider2D Collider, Shape2D Shape)[] _sweep = [];
    private float[] _sweepKeys = [];
    private int[] _sweepOrder = [];
    private Dictionary<(int, int), (Collider2D A, Collider2D B)> _contacts = [];
    private Dictionary<(int, int), (Collider2D A, Collider2D B)> _nextContacts = [];

    private PhysicsWorld2D(GameEngine engine)
    {
        _engine = engine;
        engine.AddHook(FrameHook.FixedStep, Step, FrameHookOrder.Physics);
    }

    public static PhysicsWorld2D For(GameEngine engine) => engine.Services.Get(static e => new PhysicsWorld2D(e));

    public static PhysicsWorld2D Current => For(GameEngine.Current);

    public void Add(Collider2D collider)
    {
        if (!ReferenceLists.Contains(_colliders, collider)) _colliders.Add(collider);
    }

    public void Remove(Collider2D collider) => ReferenceLists.Remove(_colliders, collider);

    /// <summary>
    /// The colliders on <paramref name="mask"/> with a depth in [min, max] whose shape passes
    /// <paramref name="test"/>, each with its distance, in hit order.
    /// </summary>
    public List<(Collider2D Collider, float Distance, Vector2 Point, Vector2 Normal)> Query(
        int mask, float minDepth, float maxDepth,
        Func<Shape2D, (float Fraction, Vector2 Point, Vector2 Normal)?> test, float length = 0f)
    {
        var found = new List<(Collider2D, float, Vector2, Vector2)>();
        foreach (var collider in _colliders)
        {
            if (!collider.IsActiveAndEnabled || (mask & (1 << collider.SceneObject.Layer)) == 0) continue;
            var depth = collider.Depth;
            if (depth < minDepth || depth > maxDepth) continue;
            if (test(collider.WorldShape()) is not { } hit) continue;
            found.Add((collider, hit.Fraction * length, hit.Point, hit.Normal));
        }
        found.Sort(static (a, b) =>
        {
            var c = a.Item2.CompareTo(b.Item2);
            return c != 0 ? c : CompareTopmostFirst(a.Item1, b.Item1);
        });
        return found;
    }

    /// <summary>
    /// The tie order of hits at the same distance: the collider drawn on top first, i.e. higher sorting layer,
    /// then higher sorting order (from the object's renderer; 0 without one), then lower z (nearer the camera),
    /// then the newer collider.
    /// </summary>
    internal static int CompareTopmostFirst(Collider2D a, Collider2D b)
    {
        var (layerA, orderA) = a.DrawOrder;
        var (layerB, orderB) = b.DrawOrder;
        var c = layerB.CompareTo(layerA);
        if (c != 0) return c;
        c = orderB.CompareTo(orderA);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : b.InstanceId.CompareTo(a.InstanceId);
    }

    /// <summary>Whether a contact handler was ever attached in this engine; until then no step looks for contacts.</summary>
    private bool _handlersSeen;

    /// <summary>A component that hears about contacts of its object's colliders.</summary>
    internal static bool IsContactHandler(Component component) => component is ITriggerEnter2DHandler or ITriggerStay2DHandler
        or ITriggerExit2DHandler or ICollisionEnter2DHandler or ICollisionStay2DHandler or ICollisionExit2DHandler;

    /// <summary>A contact handler joined the engine: from the next step on, contacts are found and delivered.</summary>
    internal void NoteContactHandler() => _handlersSeen = true;

    /// <summary>
    /// Finds this step's contacts and delivers them. An engine in which no contact handler was ever attached (a
    /// level bot's game: a board of colliders nobody listens to) skips the search; pairs overlapping when the
    /// first handler arrives then begin with an enter.
    /// </summary>
    private void Step()
    {
        if (!_handlersSeen) return;
        FindContacts();
        foreach (var (key, pair) in _nextContacts)
        {
            var kind = _contacts.Remove(key) ? ContactPhase.Stay : ContactPhase.Enter;
            Deliver(pair.A, pair.B, kind);
        }
        foreach (var pair in _contacts.Values) Deliver(pair.A, pair.B, ContactPhase.Exit);
        _contacts.Clear();
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
    }

    private void FindContacts()
    {
        if (_sweep.Length < _colliders.Count)
        {
            _sweep = new (Collider2D, Shape2D)[_colliders.Count * 2];
            _sweepKeys = new float[_sweep.Length];
            _sweepOrder = new int[_sweep.Length];
        }
        var count = 0;
        foreach (var collider in _colliders)
        {
            if (!collider.IsActiveAndEnabled) continue;
            var shape = collider.WorldShape();
            _sweep[count] = (collider, shape);
            _sweepOrder[count] = count;
            _sweepKeys[count++] = shape.Min.X;
        }
        // Every fixed step sorts every collider: sorting indices by plain float keys moves no shapes around.
        Array.Sort(_sweepKeys, _sweepOrder, 0, count);
        for (var i = 0; i < count; i++)
        {
            var (a, shapeA) = _sweep[_sweepOrder[i]];
            for (var j = i + 1; j < count && _sweepKeys[j] < shapeA.Max.X; j++)
            {
                var (b, shapeB) = _sweep[_sweepOrder[j]];
                if (a.SceneObject == b.SceneObject || !Geometry2D.Overlaps(shapeA, shapeB, strict: true)) continue;
                var (first, second) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
                _nextContacts[(first.InstanceId, second.InstanceId)] = (first, second);
            }
        }
        Array.Clear(_sweep, 0, count);
    }

    private void Deliver(Collider2D a, Collider2D b, ContactPhase phase)
    {
        var trigger = a.IsTrigger || b.IsTrigger;
        Notify(a, b, phase, trigger);
        Notify(b, a, phase, trigger);
    }

    private void Notify(Collider2D own, Collider2D other, ContactPhase phase, bool trigger)
    {
        if (own.IsGone || !own.SceneObject.ActiveInHierarchy || !HasHandler(own.SceneObject, phase, trigger)) return;
        NotifyHandlers(own, other, phase, trigger);
    }

    /// <summary>
    /// Whether a component of the object takes this contact: most touching objects (pieces side by side) have none,
    /// and asking first keeps their contacts from allocating.
    /// </summary>
    private static bool HasHandler(SceneObject sceneObject, ContactPhase phase, bool trigger)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour behaviour && Handles(behaviour, phase, trigger)) return true;
        return false;
    }

    private static bool Handles(Behaviour behaviour, ContactPhase phase, bool trigger) => (phase, trigger) switch
    {
        (ContactPhase.Enter, true) => behaviour is ITriggerEnter2DHandler,
        (ContactPhase.Stay, true) => behaviour is ITriggerStay2DHandler,
        (ContactPhase.Exit, true) => behaviour is ITriggerExit2DHandler,
        (ContactPhase.Enter, false) => behaviour is ICollisionEnter2DHandler,
        (ContactPhase.Stay, false) => behaviour is ICollisionStay2DHandler,
        _ => behaviour is ICollisionExit2DHandler,
    };

    private void NotifyHandlers(Collider2D own, Collider2D other, ContactPhase phase, bool trigger)
    {
        var collision = trigger ? null : new Collision2D(other, own);
        foreach (var behaviour in own.SceneObject.GetComponents<Behaviour>())
        {
            if (!behaviour.IsActiveAndEnabled) continue;
            switch (phase, trigger)
            {
                case (ContactPhase.Enter, true) when behaviour is ITriggerEnter2DHandler h:
                    _engine.Invoke(h, x => x.OnTriggerEnter2D(other));
                    break;
                case (ContactPhase.Stay, true) when behaviour is ITriggerStay2DHandler h:
                    _engine.Invoke(h, x => x.OnTriggerStay2D(other));
                    break;
                case (ContactPhase.Exit, true) when behaviour is ITriggerExit2DHandler h:
                    _engine.Invoke(h, x => x.OnTriggerExit2D(other));
                    break;
                case (ContactPhase.Enter, false) when behaviour is ICollisionEnter2DHandler h:
                    _engine.Invoke(h, x => x.OnCollisionEnter2D(collision!));
                    break;
                case (ContactPhase.Stay, false) when behaviour is ICollisionStay2DHandler h:
                    _engine.Invoke(h, x => x.OnCollisionStay2D(collision!));
                    break;
                case (ContactPhase.Exit, false) when behaviour is ICollisionExit2DHandler h:
                    _engine.Invoke(h, x => x.OnCollisionExit2D(collision!));
                    break;
            }
        }
    }

    private enum ContactPhase
    {
        Enter,
        Stay,
        Exit,
    }
}
