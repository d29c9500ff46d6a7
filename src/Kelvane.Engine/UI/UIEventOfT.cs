/*
 * Hands one value to its listeners in the order added; Invoke walks a copy of the list, so a
 * listener may add or remove listeners while the call is still running.
 */
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>A <see cref="UIEvent"/> whose listeners take one value.</summary>
[LuaBound]
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray()) UIEventCalls.Run(listener, l => l(value));
    }
}
