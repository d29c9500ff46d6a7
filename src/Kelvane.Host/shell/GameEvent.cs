namespace Kelvane;

/// <summary>An event with a listener list that scripts can add to and clear (no argument).</summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws goes to <paramref name="onError"/> and the rest still run.</summary>
    public void Invoke(Action<Exception> onError)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }
}
