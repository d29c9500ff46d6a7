using Kelvane.Engine;

namespace Kelvane;

/// <summary>
/// A stack of spare instances: <see cref="Get"/> reuses a released one or makes a new one. A release of the element
/// that is already on top of the stack is logged as an error and still stored (callers rely on the count).
/// </summary>
public sealed class ObjectPool<T> where T : new()
{
    private readonly Stack<T> _stack = new();
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    /// <summary>Elements ever created by this pool.</summary>
    public int CountAll { get; private set; }

    public int CountInactive => _stack.Count;

    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        T element;
        if (_stack.Count == 0)
        {
            element = new T();
            CountAll++;
        }
        else
        {
            element = _stack.Pop();
        }
        _actionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (_stack.Count > 0 && ReferenceEquals(_stack.Peek(), element))
            GameEngine.CurrentOrNull?.Log.Error("Internal error. Trying to destroy object that is already released to pool.");
        _actionOnRelease?.Invoke(element);
        _stack.Push(element);
    }
}
