namespace Kelvane.Engine.Objects;

/// <summary>
/// The behaviours the frame loop calls: those waiting for Start, and those listed for Update, LateUpdate and
/// FixedUpdate (only for the methods their type overrides).
/// </summary>
internal sealed class UpdateLists
{
    private readonly BehaviourList _update = new(b => b.Slots.Update, (b, i) => b.Slots.Update = i);
    private readonly BehaviourList _late = new(b => b.Slots.Late, (b, i) => b.Slots.Late = i);
    private readonly BehaviourList _fixed = new(b => b.Slots.Fixed, (b, i) => b.Slots.Fixed = i);
    private List<Behaviour> _pendingStart = [];
    private List<Behaviour> _startBatch = [];

    public int UpdateCount => _update.Count;

    public void QueueStart(Behaviour behaviour)
    {
        if (behaviour.Slots.StartQueued) return;
        behaviour.Slots.StartQueued = true;
        _pendingStart.Add(behaviour);
    }

    public void Add(Behaviour behaviour)
    {
        var callbacks = behaviour.Callbacks;
        if (callbacks.Update) _update.Add(behaviour);
        if (callbacks.LateUpdate) _late.Add(behaviour);
        if (callbacks.FixedUpdate) _fixed.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        _update.Remove(behaviour);
        _late.Remove(behaviour);
        _fixed.Remove(behaviour);
    }

    /// <summary>
    /// Runs Start for every behaviour queued before this call that is still active and enabled, then lists it.
    /// Behaviours queued during these Starts wait for the next frame.
    /// </summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        foreach (var behaviour in _startBatch)
        {
            behaviour.Slots.StartQueued = false;
            if (behaviour.StartDone || !behaviour.EnabledCalled || !behaviour.IsActiveAndEnabled) continue;
            behaviour.RunStart();
            if (behaviour.EnabledCalled && behaviour.IsActiveAndEnabled) Add(behaviour);
        }
        _startBatch.Clear();
    }

    public void RunUpdate(Action<Exception> onError) => _update.ForEach<UpdateCall>(onError);

    public void RunLateUpdate(Action<Exception> onError) => _late.ForEach<LateUpdateCall>(onError);

    public void RunFixedUpdate(Action<Exception> onError) => _fixed.ForEach<FixedUpdateCall>(onError);

    private readonly struct UpdateCall : IBehaviourCall
    {
        public void Call(Behaviour behaviour) => behaviour.RunUpdate();
    }

    private readonly struct LateUpdateCall : IBehaviourCall
    {
        public void Call(Behaviour behaviour) => behaviour.RunLateUpdate();
    }

    private readonly struct FixedUpdateCall : IBehaviourCall
    {
        public void Call(Behaviour behaviour) => behaviour.RunFixedUpdate();
    }
}
