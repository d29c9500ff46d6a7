namespace Kelvane.Engine.Objects;

/// <summary>
/// A list of behaviours called once per frame in the order they were listed. Removal during a pass leaves a hole
/// that is closed after the pass; behaviours listed during a pass are first called in the next one.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (getSlot(behaviour) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        setSlot(behaviour, _count);
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = getSlot(behaviour);
        if (slot < 0) return;
        _items[slot] = null;
        setSlot(behaviour, -1);
        _holes++;
    }

    /// <summary>
    /// Makes <typeparamref name="TCall"/>'s call on every listed behaviour; exceptions go to <paramref name="onError"/>.
    /// The call is a struct type so that it compiles into the loop: this runs for every behaviour every frame.
    /// </summary>
    public void ForEach<TCall>(Action<Exception> onError) where TCall : struct, IBehaviourCall
    {
        var count = _count;
        var items = _items;
        for (var i = 0; i < count; i++)
        {
            var behaviour = items[i];
            if (behaviour is null) continue;
            try
            {
                default(TCall).Call(behaviour);
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null) continue;
            _items[write] = behaviour;
            setSlot(behaviour, write);
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

/// <summary>One of the per-frame calls a <see cref="BehaviourList"/> makes.</summary>
internal interface IBehaviourCall
{
    void Call(Behaviour behaviour);
}
