namespace HoneyDrops.Scripts.Core;

/// <summary>The level events; handlers are kept per engine and added and removed by compare-and-swap.</summary>
public sealed partial class LevelManager
{
    /// <summary>Raised when state set to Map.</summary>
    public static event GameStateEvents? OnMapState
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnMapState, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnMapState, value);
    }

    /// <summary>Raised when the level's boosts are set up (end of preparation).</summary>
    public static event GameStateEvents? OnEnterGame
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnEnterGame, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnEnterGame, value);
    }

    /// <summary>Raised when the boards of a level were generated, and on every reshuffle.</summary>
    public static event GameStateEvents? OnLevelLoaded
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnLevelLoaded, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnLevelLoaded, value);
    }

    /// <summary>Raised when state set to Tutorial.</summary>
    public static event GameStateEvents? OnWaitForTutorial
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnWaitForTutorial, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnWaitForTutorial, value);
    }

    /// <summary>Raised when the menus called MenuPlayEvent.</summary>
    public static event GameStateEvents? OnMenuPlay
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnMenuPlay, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnMenuPlay, value);
    }

    /// <summary>Raised when a later sub level starts.</summary>
    public static event GameStateEvents? OnSublevelChanged
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnSublevelChanged, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnSublevelChanged, value);
    }

    /// <summary>Raised when state set to Win, before the complete menu opens.</summary>
    public static event GameStateEvents? OnMenuComplete
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnMenuComplete, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnMenuComplete, value);
    }

    /// <summary>Raised when the player touches an item or a block in Playing or Tutorial.</summary>
    public static event GameStateEvents? OnStartPlay
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnStartPlay, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnStartPlay, value);
    }

    /// <summary>Raised when state set to Win.</summary>
    public static event GameStateEvents? OnWin
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnWin, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnWin, value);
    }

    /// <summary>Raised when state set to GameOver.</summary>
    public static event GameStateEvents? OnLose
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnLose, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnLose, value);
    }

    /// <summary>Raised when the destroy loop settled the board after a move in Playing.</summary>
    public static event GameStateEvents? OnTurnEnd
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnTurnEnd, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnTurnEnd, value);
    }

    /// <summary>Raised when a move made more than 2 combos.</summary>
    public static event GameStateEvents? OnCombo
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnCombo, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnCombo, value);
    }

    /// <summary>Raised when ComboColorCall(color) was called by a match.</summary>
    public static event GameStateEvents2? OnComboColor
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnComboColor, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnComboColor, value);
    }

    /// <summary>Raised when state set to GiveUp.</summary>
    public static event GameStateEvents? OnGiveup
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnGiveup, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnGiveup, value);
    }

    /// <summary>Raised when state set to MoreCoins.</summary>
    public static event GameStateEvents? OnMoreCoins
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnMoreCoins, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnMoreCoins, value);
    }

    /// <summary>Raised when a boost was used by touching the board.</summary>
    public static event GameStateEventsBoostType? OnBoostUse
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnBoostUse, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnBoostUse, value);
    }

    /// <summary>Raised when a tutorial step was performed.</summary>
    public static event GameStateEvents? OnTutorialStepPlay
    {
        add => LevelEvents.Add(ref LevelScope.Current.Events.OnTutorialStepPlay, value);
        remove => LevelEvents.Remove(ref LevelScope.Current.Events.OnTutorialStepPlay, value);
    }

    private static LevelEvents Events => LevelScope.Current.Events;

    private static void Raise(GameStateEvents? handlers, string name) => LevelEvents.Raise(handlers, name);
}
