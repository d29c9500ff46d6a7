[assembly: Kelvane.Lua.LuaBindType(typeof(Kelvane.Lua.Tests.Bindings.Samples.Signal<float>))]
[assembly: Kelvane.Lua.LuaBindType(typeof(Kelvane.Lua.Tests.Bindings.Samples.Signal<System.Numerics.Vector3>))]

namespace Kelvane.Lua.Tests.Bindings.Samples;

/// <summary>A generic listener list, bound only in its closed forms; the open form is marked and must bind nothing.</summary>
[LuaBound]
public class Signal<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public T? Last { get; set; }

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void Invoke(T value)
    {
        Last = value;
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}
