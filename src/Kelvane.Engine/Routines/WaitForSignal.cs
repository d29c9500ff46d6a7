namespace Kelvane.Engine.Routines;

/// <summary>
/// Waits for an event: subscribes when created, and on the first raise unsubscribes and lets the routine go on
/// (at the next once-per-frame test).
/// </summary>
public sealed class WaitForSignal : WaitObject
{
    private readonly Action<Action> _unsubscribe;
    private bool _seen;

    public WaitForSignal(Action<Action> subscribe, Action<Action> unsubscribe)
    {
        _unsubscribe = unsubscribe;
        subscribe(OnSignal);
    }

    public override bool KeepWaiting => !_seen;

    private void OnSignal()
    {
        if (_seen) return;
        _seen = true;
        _unsubscribe(OnSignal);
    }
}
