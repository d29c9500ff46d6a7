using System.Buffers;
using System.Collections;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Objects;

/// <summary>
/// A component with a life cycle and routines. The engine calls, in this order: <see cref="Awake"/> once (at
/// creation when the object is active, else at its first activation; content-set fields are in place);
/// <see cref="OnEnable"/> after Awake and on every activation or enable; <see cref="Start"/> once, at the Start
/// phase of the next frame, before the first <see cref="Update"/>; Update, <see cref="LateUpdate"/> and
/// <see cref="FixedUpdate"/> while active and enabled; <see cref="OnDisable"/> on deactivation, disable and destroy;
/// <see cref="OnDestroy"/> once, only where Awake ran. An exception in any of them is logged and the frame goes on.
/// </summary>
[LuaBound]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;
    private BehaviourCallbacks? _callbacks;

    /// <summary>Whether the engine calls this behaviour's Update family. Disabling does not stop its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsGone || !SceneObject.ActiveInHierarchy || !AwakeDone) return;
            if (value) RunEnable();
            else RunDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsGone && SceneObject.ActiveInHierarchy;

    internal bool StartDone { get; set; }

    internal bool EnabledCalled { get; private set; }

    internal UpdateSlots Slots = UpdateSlots.None;

    /// <summary>What the engine calls on this behaviour, looked up once (pooled objects are enabled again and again).</summary>
    internal BehaviourCallbacks Callbacks => _callbacks ??= BehaviourCallbacks.Of(GetType());

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a routine owned by this behaviour. Its first part runs now, inside this call, up to its first wait.
    /// It stops when the object is deactivated or destroyed, not when only this behaviour is disabled.
    /// Refused (logged, returns a finished routine) while the object is inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        if (IsGone || !SceneObject.ActiveInHierarchy)
        {
            Engine.Log.Error($"Routine '{body.GetType().Name}' couldn't be started because the object " +
                             $"'{SceneObject.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        (_routines ??= []).Add(routine);
        Engine.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is not { Count: > 0 }) return;
        var count = _routines.Count;
        var running = ArrayPool<Routine>.Shared.Rent(count);
        _routines.CopyTo(running);
        _routines.Clear();
        try
        {
            for (var i = 0; i < count; i++) running[i].Stop();
        }
        finally
        {
            ArrayPool<Routine>.Shared.Return(running, clearArray: true);
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time, as a routine.</summary>
    public Routine CallAfter(float seconds, Action action) => StartRoutine(DelayedCall(seconds, action));

    internal void ForgetRoutine(Routine routine)
    {
        if (_routines is not null) ReferenceLists.Remove(_routines, routine);
    }

    private static IEnumerator DelayedCall(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    internal override void RunAwake()
    {
        base.RunAwake();
        Engine.Invoke(this, static b => b.Awake());
    }

    internal override void RunEnable()
    {
        if (EnabledCalled) return;
        EnabledCalled = true;
        if (Callbacks.RenderEvents) Drawing.Graphics.For(Engine).Listen(this);
        Engine.Invoke(this, static b => b.OnEnable());
        if (StartDone) Engine.Updates.Add(this);
        else Engine.Updates.QueueStart(this);
    }

    internal override void RunDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        if (Callbacks.RenderEvents) Drawing.Graphics.For(Engine).StopListening(this);
        Engine.Updates.Remove(this);
        Engine.Invoke(this, static b => b.OnDisable());
    }

    internal override void RunDestroy()
    {
        StopAllRoutines();
        if (AwakeDone) Engine.Invoke(this, static b => b.OnDestroy());
    }

    internal void RunStart()
    {
        StartDone = true;
        Engine.Invoke(this, static b => b.Start());
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void StopRoutinesOnDeactivate() => StopAllRoutines();
}
