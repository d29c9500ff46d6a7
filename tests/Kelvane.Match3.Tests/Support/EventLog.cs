/*
 * Writes the names of level events into a list supplied by the caller, so a test can compare their
 * order with other entries in that list. The constructor subscribes to the static events of
 * LevelManager and stores a matching removal for each subscription. Dispose runs those removals,
 * and it has to be called because static events would otherwise keep the handlers, and the list,
 * alive into later tests.
 */
using HoneyDrops.Scripts.Core;

namespace Kelvane.Match3.Tests.Support;

/// <summary>Records every level event into a list (the shell's, so menus and events interleave in order).</summary>
internal sealed class EventLog : IDisposable
{
    /// <summary>
    /// The caller owns this list. It is only appended to, and disposing the log leaves its entries
    /// in place.
    /// </summary>
    private readonly List<string> _into;
    private readonly List<Action> _unsubscribe = [];

    public EventLog(List<string> into)
    {
        _into = into;
        // C# does not let an event be passed as a value, so Watch receives one lambda that
        // subscribes and one that unsubscribes. Both must name the same event as the text.
        Watch(h => LevelManager.OnMapState += h, h => LevelManager.OnMapState -= h, "OnMapState");
        Watch(h => LevelManager.OnEnterGame += h, h => LevelManager.OnEnterGame -= h, "OnEnterGame");
        Watch(h => LevelManager.OnLevelLoaded += h, h => LevelManager.OnLevelLoaded -= h, "OnLevelLoaded");
        Watch(h => LevelManager.OnWaitForTutorial += h, h => LevelManager.OnWaitForTutorial -= h, "OnWaitForTutorial");
        Watch(h => LevelManager.OnSublevelChanged += h, h => LevelManager.OnSublevelChanged -= h, "OnSublevelChanged");
        Watch(h => LevelManager.OnMenuComplete += h, h => LevelManager.OnMenuComplete -= h, "OnMenuComplete");
        Watch(h => LevelManager.OnWin += h, h => LevelManager.OnWin -= h, "OnWin");
        Watch(h => LevelManager.OnLose += h, h => LevelManager.OnLose -= h, "OnLose");
        Watch(h => LevelManager.OnTurnEnd += h, h => LevelManager.OnTurnEnd -= h, "OnTurnEnd");
        Watch(h => LevelManager.OnGiveup += h, h => LevelManager.OnGiveup -= h, "OnGiveup");
        Watch(h => LevelManager.OnMoreCoins += h, h => LevelManager.OnMoreCoins -= h, "OnMoreCoins");
        Watch(h => LevelManager.OnMenuPlay += h, h => LevelManager.OnMenuPlay -= h, "OnMenuPlay");
        Watch(h => LevelManager.OnStartPlay += h, h => LevelManager.OnStartPlay -= h, "OnStartPlay");
        Watch(h => LevelManager.OnTutorialStepPlay += h, h => LevelManager.OnTutorialStepPlay -= h, "OnTutorialStepPlay");
        // OnBoostUse carries the boost type and so does not fit Watch. Its entry has the type
        // after the name, such as "OnBoostUse Packages".
        GameStateEventsBoostType boost = t => _into.Add("OnBoostUse " + t);
        LevelManager.OnBoostUse += boost;
        _unsubscribe.Add(() => LevelManager.OnBoostUse -= boost);
    }

    public void Dispose()
    {
        foreach (var remove in _unsubscribe) remove();
    }

    private void Watch(Action<GameStateEvents> add, Action<GameStateEvents> remove, string name)
    {
        // The same delegate instance has to be used for adding and removing. A second lambda with
        // the same body would not match, and the subscription would remain.
        GameStateEvents handler = () => _into.Add(name);
        add(handler);
        _unsubscribe.Add(() => remove(handler));
    }
}
