using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Routines;

/// <summary>
/// A long operation (a web request, an asynchronous load) that a routine can wait on. It completes on the main
/// thread; <see cref="Completed"/> runs there, once.
/// </summary>
[LuaBound]
public abstract class AsyncOperation : WaitObject
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress { get; protected set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Runs when the operation completes; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>. Call on the main thread.</summary>
    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
