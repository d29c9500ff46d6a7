namespace Kelvane.Engine;

/// <summary>
/// The actions of each frame hook, kept sorted by order, then by when they were added. A hook runs from a
/// snapshot taken when its list last changed, so a frame allocates nothing and actions added or removed meanwhile
/// take effect from the next run.
/// </summary>
internal sealed class FrameHooks(GameEngine engine)
{
    private readonly Dictionary<FrameHook, List<Entry>> _byHook = [];
    private readonly Dictionary<FrameHook, Action[]> _snapshots = [];
    private long _added;

    public IDisposable Add(FrameHook hook, Action action, int order)
    {
        if (!_byHook.TryGetValue(hook, out var list)) _byHook[hook] = list = [];
        var entry = new Entry(action, order, _added++);
        var at = list.FindIndex(e => e.Order > order);
        list.Insert(at < 0 ? list.Count : at, entry);
        _snapshots.Remove(hook);
        return new Registration(() =>
        {
            list.Remove(entry);
            _snapshots.Remove(hook);
        });
    }

    public void Run(FrameHook hook)
    {
        if (!_snapshots.TryGetValue(hook, out var actions))
        {
            if (!_byHook.TryGetValue(hook, out var list) || list.Count == 0) return;
            _snapshots[hook] = actions = list.ConvertAll(static e => e.Action).ToArray();
        }
        foreach (var action in actions) engine.InvokeLogged(action);
    }

    private sealed record Entry(Action Action, int Order, long Sequence);

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
