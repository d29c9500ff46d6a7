/*
 * Checks what LevelManager does when its gameStatus is set, and how its static events treat their
 * handlers. Setting gameStatus runs the action of the new state; GameStatus reads the state back.
 * The shell records calls such as opened menus, and the EventLog writes raised events into the
 * same list, so one list shows the order of both. Delayed effects appear only when the test steps
 * simulated time.
 */
using HoneyDrops.Scripts.Core;
using Kelvane.Engine.Objects;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Core;

public class GameStateTests : IDisposable
{
    private readonly Match3World _world = new();
    private readonly EventLog _events;

    public GameStateTests()
    {
        _events = new EventLog(_world.Shell.Calls);
    }

    public void Dispose()
    {
        // The log writes into a list that belongs to the world's shell, so it is closed before the
        // world.
        _events.Dispose();
        _world.Dispose();
    }

    private LevelManager Manager => _world.Manager;

    /// <summary>
    /// Each row holds the whole list of calls expected at once, in order; an empty array demands
    /// that the state does nothing the shell or the events would show. For Win, OnMenuComplete
    /// comes before the menu opens and OnWin comes last.
    /// </summary>
    public static TheoryData<GameState, string[]> SideEffects => new()
    {
        { GameState.Map, ["map True", "OnMapState"] },
        { GameState.Tutorial, ["OnWaitForTutorial"] },
        { GameState.Playing, [] },
        { GameState.GameOver, ["open MenuFailed", "OnLose"] },
        { GameState.GiveUp, ["open GiveUp", "OnGiveup"] },
        { GameState.MoreCoins, ["open MoreCoins", "OnMoreCoins"] },
        { GameState.Win, ["OnMenuComplete", "open MenuComplete", "sound complete2", "OnWin"] },
        { GameState.Pause, [] },
        { GameState.WaitAfterClose, [] },
        { GameState.BlockedGame, [] },
        { GameState.BombFailed, [] },
        { GameState.ChangeSubLevel, [] },
    };

    [Theory]
    [MemberData(nameof(SideEffects))]
    public void Setting_a_state_runs_its_action(GameState state, string[] calls)
    {
        Manager.gameStatus = state;

        Assert.Equal(state, Manager.GameStatus);
        Assert.Equal(calls, _world.Shell.Calls);
    }

    [Fact]
    public void PreFailed_shows_the_failed_word_after_1_s_and_the_offer_after_3_s()
    {
        var word = new SceneObject("FailedWord");
        // The word starts hidden, so that its appearance can only come from the state change.
        word.SetActive(false);
        Manager.FailedWord = word;

        Manager.gameStatus = GameState.PreFailed;
        // The checks fall at 0.9 s, 1.1 s and 3.1 s, just before or after the steps at 1 s and 3
        // s. The offer also hides the word again.
        _world.Test.RunSeconds(0.9);
        Assert.False(word.ActiveSelf);
        _world.Test.RunSeconds(0.2);
        Assert.True(word.ActiveSelf);
        Assert.Empty(_world.Shell.Calls);
        _world.Test.RunSeconds(2);
        Assert.Equal(["open PreFailed"], _world.Shell.Calls);
        Assert.False(word.ActiveSelf);
    }

    [Fact]
    public void A_designer_test_level_opens_instead_of_the_map_once()
    {
        var preferences = _world.Test.Engine.Preferences;
        preferences.SetInt("OpenLevelTest", 3);
        _world.SaveLevelArchive(Levels.Plain(3, 3, number: 1));

        Manager.gameStatus = GameState.Map;

        Assert.True(Manager.levelLoaded);
        // The preference is put back to 0 when it is used, which keeps the detour to a single
        // time.
        Assert.Equal(0, preferences.GetInt("OpenLevelTest"));
        Assert.DoesNotContain("OnMapState", _world.Shell.Calls);
    }

    [Fact]
    public void Preparing_a_level_announces_the_boosts_then_the_loaded_level()
    {
        _world.SaveLevelArchive(Levels.Plain(3, 3, number: 1));

        Manager.gameStatus = GameState.PrepareGame;
        _world.Test.RunUntil(() => Manager.levelLoaded, 2);

        // The boosts are shown or hidden before OnEnterGame, and OnLevelLoaded closes the list.
        Assert.Equal(["map False", "boost ExtraMoves visible True", "boost ExtraTime visible False", "OnEnterGame", "OnLevelLoaded"], _world.Shell.Calls);
        Assert.Equal((0, 0, 0), (LevelManager.Score, Manager.stars, Manager.moveID));
    }

    [Fact]
    public void Event_handlers_are_added_and_removed_and_a_failing_one_does_not_stop_the_others()
    {
        var calls = new List<string>();
        GameStateEvents first = () => throw new InvalidOperationException("broken handler");
        GameStateEvents second = () => calls.Add("second");
        // The failing handler is added first, so the second is reached only if the exception is
        // caught for each handler separately. The later MenuPlayEvent, after both removals, must
        // add nothing.
        LevelManager.OnMenuPlay += first;
        LevelManager.OnMenuPlay += second;

        Manager.MenuPlayEvent();
        LevelManager.OnMenuPlay -= first;
        LevelManager.OnMenuPlay -= second;
        Manager.MenuPlayEvent();

        Assert.Equal(["second"], calls);
        Assert.Contains(_world.Errors, e => e.Contains("a handler of OnMenuPlay failed: broken handler", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_removes_itself_while_the_event_runs_is_called_once()
    {
        var calls = 0;
        // The variable is declared before the lambda so that the lambda can name itself when it
        // unsubscribes.
        GameStateEvents? once = null;
        once = () =>
        {
            calls++;
            LevelManager.OnMenuPlay -= once;
        };
        LevelManager.OnMenuPlay += once;

        Manager.MenuPlayEvent();
        Manager.MenuPlayEvent();

        Assert.Equal(1, calls);
    }
}
