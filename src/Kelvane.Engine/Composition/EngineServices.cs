namespace Kelvane.Engine;

/// <summary>
/// The services one engine owns, one per type: drawing, input, the host's managers, pools, flags and events. A
/// service is made on first <see cref="Get{T}"/> by the factory given there and lives as long as the engine;
/// the static names the system uses (<c>Graphics.Current</c>, <c>PoolManager.Instance</c>) are facades that ask
/// the calling thread's current engine (<see cref="GameEngine.Current"/>). Services made by a factory that are
/// <see cref="IDisposable"/> are disposed when the engine is, newest first.
/// </summary>
/// <remarks>
/// The usual shape of a per-engine service:
/// <code>
/// public static Graphics For(GameEngine engine) => engine.Services.Get(static e => new Graphics(e));
/// public static Graphics Current => For(GameEngine.Current);
/// </code>
/// Reads cost an array index and a type test, so facades may sit on hot paths. Safe to use from any thread; a
/// factory runs once per engine (with that engine current when called on its thread, so what it creates
/// belongs to it), under a lock that it may re-enter to ask for other services.
/// </remarks>
public sealed class EngineServices
{
    private readonly GameEngine _engine;
    private readonly Lock _gate = new();
    private readonly List<IDisposable> _owned = [];
    private object?[] _slots = new object?[32];
    private bool _disposed;

    internal EngineServices(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The engine's service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<GameEngine, T> create) where T : class
    {
        var slots = Volatile.Read(ref _slots);
        var index = ServiceSlot<T>.Index;
        if (index < slots.Length && slots[index] is T found) return found;
        return Create(create, index);
    }

    /// <summary>The engine's service of type <typeparamref name="T"/>, or null when none was made or set.</summary>
    public T? Find<T>() where T : class
    {
        var slots = Volatile.Read(ref _slots);
        var index = ServiceSlot<T>.Index;
        return index < slots.Length ? slots[index] as T : null;
    }

    /// <summary>
    /// Puts <paramref name="service"/> in the slot of <typeparamref name="T"/> (null empties it). The engine does not
    /// dispose services set this way: whoever set them owns them.
    /// </summary>
    public void Set<T>(T? service) where T : class
    {
        lock (_gate) SlotsFor(ServiceSlot<T>.Index)[ServiceSlot<T>.Index] = service;
    }

    /// <summary>Empties the slot of <typeparamref name="T"/> when it holds <paramref name="service"/>; true when it did.</summary>
    public bool Remove<T>(T service) where T : class
    {
        lock (_gate)
        {
            var index = ServiceSlot<T>.Index;
            if (index >= _slots.Length || !ReferenceEquals(_slots[index], service)) return false;
            _slots[index] = null;
            return true;
        }
    }

    /// <summary>Disposes the factory-made services, newest first; a failure is logged and the rest still go.</summary>
    internal void DisposeAll()
    {
        IDisposable[] owned;
        lock (_gate)
        {
            _disposed = true;
            owned = [.. _owned];
            _owned.Clear();
        }
        for (var i = owned.Length - 1; i >= 0; i--) _engine.InvokeLogged(owned[i].Dispose);
    }

    private T Create<T>(Func<GameEngine, T> create, int index) where T : class
    {
        lock (_gate)
        {
            if (index < _slots.Length && _slots[index] is T made) return made;
            ObjectDisposedException.ThrowIf(_disposed, _engine);
            var service = MakeForEngine(create);
            SlotsFor(index)[index] = service;
            if (service is IDisposable disposable) _owned.Add(disposable);
            return service;
        }
    }

    /// <summary>Runs the factory with the engine current when on its thread, so what it creates belongs to it.</summary>
    private T MakeForEngine<T>(Func<GameEngine, T> create)
    {
        if (Environment.CurrentManagedThreadId != _engine.MainThread) return create(_engine);
        using var scope = _engine.Enter();
        return create(_engine);
    }

    /// <summary>The slot array, grown to hold <paramref name="index"/>; called under the lock.</summary>
    private object?[] SlotsFor(int index)
    {
        if (index < _slots.Length) return _slots;
        var grown = new object?[Math.Max(index + 1, _slots.Length * 2)];
        Array.Copy(_slots, grown, _slots.Length);
        Volatile.Write(ref _slots, grown);
        return grown;
    }

    /// <summary>One slot number per service type, handed out once for the process.</summary>
    private static class ServiceSlot<T>
    {
        public static readonly int Index = ServiceSlots.Next();
    }

    private static class ServiceSlots
    {
        private static int s_count = -1;

        public static int Next() => Interlocked.Increment(ref s_count);
    }
}
