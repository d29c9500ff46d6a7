/*
 * Holds one delegate chain per level event, which LevelManager's static events reach by ref
 * through LevelScope.Current.Events. Add and Remove swap in a new chain, while both Raise
 * overloads walk the chain they were passed, so a subscription change made during a raise counts
 * from the next one. Handlers run synchronously, in the order they were added.
 */
using HoneyDrops.Scripts.TargetScripts;
using Kelvane.Engine;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The handler lists of the level manager's static events. Handlers are combined and removed with a
/// compare-and-swap loop, so adding or removing from a handler while an event is raised is safe; raising calls
/// every handler, and one that throws is logged without stopping the others.
/// </summary>
internal sealed class LevelEvents
{
    /// <summary>
    /// These must stay fields because Add and Remove take them by ref; null means no handlers.
    /// </summary>
    public GameStateEvents? OnMapState;
    public GameStateEvents? OnEnterGame;
    public GameStateEvents? OnLevelLoaded;
    public GameStateEvents? OnWaitForTutorial;
    public GameStateEvents? OnMenuPlay;
    public GameStateEvents? OnSublevelChanged;
    public GameStateEvents? OnMenuComplete;
    public GameStateEvents? OnStartPlay;
    public GameStateEvents? OnWin;
    public GameStateEvents? OnLose;
    public GameStateEvents? OnTurnEnd;
    public GameStateEvents? OnCombo;
    public GameStateEvents2? OnComboColor;
    public GameStateEvents? OnGiveup;
    public GameStateEvents? OnMoreCoins;
    public GameStateEventsBoostType? OnBoostUse;
    public GameStateEvents? OnTutorialStepPlay;
    public DestroyDelegate? OnTargetDestroyed;

    public static void Add<T>(ref T? slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        var seen = Volatile.Read(ref slot);
        while (true)
        {
            var combined = (T)Delegate.Combine(seen, handler);
            // If the slot went from A to A+B since it was read, nothing is stored and A+B comes
            // back; the next turn combines onto that, so B is kept.
            var previous = Interlocked.CompareExchange(ref slot, combined, seen);
            if (ReferenceEquals(previous, seen)) return;
            seen = previous;
        }
    }

    public static void Remove<T>(ref T? slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        var seen = Volatile.Read(ref slot);
        while (true)
        {
            // Drops only the last matching entry; an unknown handler leaves the chain as it was,
            // and removing the sole one gives null.
            var rest = (T?)Delegate.Remove(seen, handler);
            var previous = Interlocked.CompareExchange(ref slot, rest, seen);
            if (ReferenceEquals(previous, seen)) return;
            seen = previous;
        }
    }

    public static void Raise(GameStateEvents? handlers, string name)
    {
        if (handlers is null) return;
        // Invoking the chain directly would stop at the first exception, so each entry gets its
        // own try.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((GameStateEvents)handler)();
            }
            catch (Exception error)
            {
                LogHandlerError(name, error);
            }
        }
    }

    /// <summary>
    /// For delegates with arguments: invoke closes over the value, as in h =&gt; h(color).
    /// </summary>
    public static void Raise<T>(T? handlers, string name, Action<T> invoke) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                invoke((T)handler);
            }
            catch (Exception error)
            {
                LogHandlerError(name, error);
            }
        }
    }

    private static void LogHandlerError(string name, Exception error)
    {
        var log = GameEngine.Current.Log;
        log.Error("LevelManager>> a handler of " + name + " failed: " + error.Message);
        log.Exception(error);
    }
}
