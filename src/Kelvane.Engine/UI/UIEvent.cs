using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// A list of listeners called in the order added. A listener's exception is logged and the rest still run;
/// listeners added or removed during a call take effect from the next call.
/// </summary>
[LuaBound]
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray()) UIEventCalls.Run(listener, static l => l());
    }
}
