using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// Named events shared by scripts and host code: listeners subscribe to a name and hear every dispatch of it.
/// A name can be marked permanent; the loading page clears the listeners of every other name when apps switch.
/// Main thread only.
/// </summary>
[LuaBound]
public sealed class MessageBus
{
    private readonly Dictionary<string, List<Action<object?>>> _listeners = new(StringComparer.Ordinal);
    private readonly HashSet<string> _permanent = new(StringComparer.Ordinal);

    public void AddListener(string name, Action<object?> listener)
    {
        if (!_listeners.TryGetValue(name, out var list)) _listeners[name] = list = [];
        if (!list.Contains(listener)) list.Add(listener);
    }

    public void RemoveListener(string name, Action<object?> listener)
    {
        if (_listeners.TryGetValue(name, out var list)) list.Remove(listener);
    }

    public void RemoveAllListeners(string name) => _listeners.Remove(name);

    /// <summary>Keeps the listeners of <paramref name="name"/> across app switches.</summary>
    public void MarkPermanent(string name) => _permanent.Add(name);

    public bool IsPermanent(string name) => _permanent.Contains(name);

    public int ListenerCount(string name) => _listeners.TryGetValue(name, out var list) ? list.Count : 0;

    /// <summary>
    /// Calls every listener of <paramref name="name"/> in subscription order; one that throws is logged and the
    /// rest still hear the message. Listeners added or removed meanwhile take effect at the next dispatch.
    /// </summary>
    public void Dispatch(string name, object? argument, Action<Exception> onError)
    {
        if (!_listeners.TryGetValue(name, out var list) || list.Count == 0) return;
        foreach (var listener in list.ToArray())
        {
            try
            {
                listener(argument);
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }

    /// <summary>Removes the listeners of every name that is not marked permanent.</summary>
    public void ClearNonPermanent()
    {
        foreach (var name in _listeners.Keys.ToArray())
            if (!_permanent.Contains(name)) _listeners.Remove(name);
    }
}
