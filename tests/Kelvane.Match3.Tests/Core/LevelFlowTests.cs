/*
 * Follows a level from loading to its end: limits, goals, stars, stored results, boosts,
 * reshuffling and the return to the map. Most tests begin with Play, which loads a level and
 * replaces its target with a FixedGoal whose Total and Sublevel they set by hand, so no real goal
 * has to be met. They then call a LevelManager method or step simulated time, and read the state,
 * the preferences and the shared list of shell calls and events.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Core;

public class LevelFlowTests : IDisposable
{
    private readonly Match3World _world = new();
    private readonly EventLog _events;

    public LevelFlowTests()
    {
        _events = new EventLog(_world.Shell.Calls);
    }

    public void Dispose()
    {
        _events.Dispose();
        _world.Dispose();
    }

    private LevelManager Manager => _world.Manager;

    /// <summary>Loads <paramref name="level"/>, waits for the pre-play menu and starts playing.</summary>
    private FixedGoal Play(LevelData level)
    {
        // The level must be in the archive and its number in OpenLevel before PrepareGame, which
        // loads it. The goal is swapped before Playing starts, and the calls made so far are
        // cleared so that tests see only later ones.
        _world.SaveLevelArchive(level);
        _world.Test.Engine.Preferences.SetInt("OpenLevel", level.levelNum);
        Manager.gameStatus = GameState.PrepareGame;
        Assert.True(_world.Test.RunUntil(() => _world.Shell.Calls.Contains("open PrePlay"), 5));
        var goal = new FixedGoal();
        Manager.levelData!.targetObject = goal;
        Manager.gameStatus = GameState.Playing;
        _world.Shell.Clear();
        return goal;
    }

    /// <summary>
    /// Reaching the whole goal wins even with the limit at 0. Reaching only the sub level goal
    /// moves on while some limit is left, but at 0 it still fails.
    /// </summary>
    public static TheoryData<int, bool, bool, GameState> Outcomes => new()
    {
        // limit left, whole goal reached, sub level goal reached -> state
        { 3, true, true, GameState.PreWinAnimations },
        { 3, false, true, GameState.ChangeSubLevel },
        { 3, false, false, GameState.Playing },
        { 0, true, false, GameState.PreWinAnimations },
        { 0, false, true, GameState.PreFailed },
        { -2, false, false, GameState.PreFailed },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Win_and_loss_follow_the_limit_and_the_goal(int limit, bool total, bool sublevel, GameState expected)
    {
        var goal = Play(Levels.Plain(4, 4, subLevels: 2));
        goal.Total = total;
        goal.Sublevel = sublevel;
        Manager.levelData!.limit = limit;

        Manager.CheckWinLose();

        Assert.Equal(expected, Manager.GameStatus);
        // A limit below zero, such as -2, is brought back to 0.
        Assert.True(Manager.levelData.limit >= 0);
    }

    [Fact]
    public void A_settled_move_ends_the_turn_and_checks_the_end_of_the_level()
    {
        var goal = Play(Levels.Plain(4, 4));
        // A spent limit with an unmet goal makes the end check visible: the turn must end first,
        // then the level fails.
        Manager.levelData!.limit = 0;

        Manager.FindMatches();
        _world.Test.RunUntil(() => !Manager.findMatchesStarted, 2);

        // Only the first entry is compared, as the failure that follows may add its own calls.
        Assert.Equal(["OnTurnEnd"], _world.Shell.Calls.Take(1));
        Assert.Equal(GameState.PreFailed, Manager.GameStatus);
        Assert.False(Manager.DragBlocked);
        _ = goal;
    }

    [Fact]
    public void Reaching_the_first_sub_goal_moves_to_the_next_board_and_plays_once_the_camera_arrived()
    {
        var goal = Play(Levels.Plain(4, 4, subLevels: 2));
        goal.Sublevel = true;
        Manager.levelData!.limit = 5;

        Manager.CheckWinLose();

        Assert.Equal(GameState.ChangeSubLevel, Manager.GameStatus);
        // currentSubLevel counts from 1 and currentSublevelIndex from 0, so the second board is 2
        // in one and 1 in the other.
        Assert.Equal(2, Manager.currentSubLevel);
        Assert.Equal(1, Manager.levelData.currentSublevelIndex);
        Assert.Same(Manager.fieldBoards[1], Manager.field);
        // The new board is already current, but the event waits until the move to it has finished
        // and play resumes.
        Assert.DoesNotContain("OnSublevelChanged", _world.Shell.Calls);
        Assert.True(_world.Test.RunUntil(() => Manager.GameStatus == GameState.Playing, 3));
        Assert.Contains("OnSublevelChanged", _world.Shell.Calls);
        Assert.Equal(2, Manager.GetLastSubLevel());
    }

    [Fact]
    public void A_time_level_counts_down_in_game_seconds_while_playing_and_ends_at_zero()
    {
        var level = Levels.Plain(4, 4);
        level.limitType = LIMIT.TIME;
        level.limit = 3;
        Play(level);

        // The extra 0.05 s carries the clock just past a whole second: 3 falls to 2 here, the 5 s
        // pause takes nothing, and 2.05 s more bring it to 0, which fails the level.
        _world.Test.RunSeconds(1.05);
        Assert.Equal(2, Manager.levelData!.limit);
        Manager.gameStatus = GameState.Pause;
        _world.Test.RunSeconds(5);
        Assert.Equal(2, Manager.levelData.limit);
        Manager.gameStatus = GameState.Playing;
        _world.Test.RunSeconds(2.05);

        Assert.Equal(0, Manager.levelData.limit);
        Assert.Equal(GameState.PreFailed, Manager.GameStatus);
    }

    /// <summary>
    /// The thresholds are 100, 300 and 500, and a score equal to a threshold already earns the
    /// star, so 499 gives two and 500 three.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(300, 2)]
    [InlineData(499, 2)]
    [InlineData(500, 3)]
    public void Stars_follow_the_score_thresholds(int score, int stars)
    {
        Play(Levels.Plain(3, 3));
        LevelManager.Score = score;

        Manager.CheckStars();

        Assert.Equal(stars, Manager.stars);
    }

    [Fact]
    public void Stars_never_go_down_during_a_level()
    {
        Play(Levels.Plain(3, 3));
        LevelManager.Score = 300;
        Manager.CheckStars();
        // By thresholds alone 250 would be worth one star, yet the two earned at 300 are kept.
        LevelManager.Score = 250;
        Manager.CheckStars();

        Assert.Equal(2, Manager.stars);
    }

    [Fact]
    public void Winning_keeps_the_level_score_stores_the_best_and_gives_a_life_back()
    {
        var goal = Play(Levels.Plain(4, 4, number: 7));
        goal.Total = true;
        Manager.levelData!.limit = 4;
        LevelManager.Score = 320;
        Manager.CheckStars();

        Manager.CheckWinLose();
        Assert.True(_world.Test.RunUntil(() => Manager.GameStatus == GameState.Win, 5));

        var preferences = _world.Test.Engine.Preferences;
        // The 4 left at the win are kept in FinishLeftLimit while limit itself runs down to 0. The
        // score stays at 320, so the remaining moves add no points.
        Assert.Equal(4, LevelManager.FinishLeftLimit);
        Assert.Equal(0, Manager.levelData.limit);
        Assert.Equal(320, LevelManager.Score);
        // The star key pads the level number to three digits, while the score key uses it as it
        // is: level 7 gives 007 and Score7.
        Assert.Equal(2, preferences.GetInt("Level.007.StarsCount"));
        Assert.Equal(320, preferences.GetInt("Score7"));
        Assert.Equal("life +1", _world.Shell.Calls[0]);
        Assert.Contains("OnWin", _world.Shell.Calls);
    }

    [Fact]
    public void A_worse_result_does_not_replace_the_stored_best()
    {
        var preferences = _world.Test.Engine.Preferences;
        preferences.SetInt("Level.001.StarsCount", 3);
        preferences.SetInt("Score1", 900);
        // With this set, winning does not give a life back, unlike in the test above.
        _world.Shell.losingLifeEveryGame = true;
        // The stored values are written before the level is loaded. A score of 120 is below the
        // stored 900, so neither value may change.
        var goal = Play(Levels.Plain(3, 3));
        goal.Total = true;
        LevelManager.Score = 120;

        Manager.CheckWinLose();
        _world.Test.RunUntil(() => Manager.GameStatus == GameState.Win, 5);

        Assert.Equal((3, 900), (preferences.GetInt("Level.001.StarsCount"), preferences.GetInt("Score1")));
        Assert.DoesNotContain("life +1", _world.Shell.Calls);
    }

    /// <summary>
    /// The level starts with a limit of 25, to which the boost adds 5 moves or 30 seconds.
    /// </summary>
    [Theory]
    [InlineData(LIMIT.MOVES, BoostType.ExtraMoves, 25 + 5)]
    [InlineData(LIMIT.TIME, BoostType.ExtraTime, 25 + 30)]
    public void Extra_limit_boosts_add_at_once_and_are_spent(LIMIT kind, BoostType boost, int limit)
    {
        var level = Levels.Plain(3, 3);
        level.limitType = kind;
        Play(level);

        // Assigning the boost is enough to apply it: no touch and no frame comes between this and
        // the checks.
        Manager.ActivatedBoost = new BoostIcon(boost);

        Assert.Equal(limit, Manager.levelData!.limit);
        Assert.Equal(BoostType.None, Manager.ActivatedBoost!.type);
        Assert.Contains("spend " + boost, _world.Shell.Calls);
    }

    [Fact]
    public void Pre_level_boosts_turn_random_pieces_and_are_spent_once()
    {
        // The counts have to be set before the level loads, because the pieces are changed during
        // PrepareGame; the board is read right after it.
        Manager.BoostPackage = 2;
        Manager.BoostStriped = 1;
        _world.SaveLevelArchive(Levels.Plain(5, 5));
        Manager.gameStatus = GameState.PrepareGame;

        var items = Manager.field!.GetItems();
        Assert.Equal(2, items.Count(i => i.currentType == HoneyDrops.Scripts.Items.ItemsTypes.PACKAGE));
        Assert.Single(items, i => i.currentType is HoneyDrops.Scripts.Items.ItemsTypes.VERTICAL_STRIPED or HoneyDrops.Scripts.Items.ItemsTypes.HORIZONTAL_STRIPED);
        Assert.Equal((0, 0), (Manager.BoostPackage, Manager.BoostStriped));
        // Two packages still cause a single spend call, so spending is reported by kind, not by
        // piece.
        Assert.Equal(["spend Packages", "spend Stripes"], _world.Shell.Calls.Where(c => c.StartsWith("spend", StringComparison.Ordinal)));
    }

    [Fact]
    public void No_move_left_reshuffles_unless_the_board_never_does_which_loses_the_level()
    {
        Play(Levels.Plain(4, 4));
        // The reshuffle keeps input blocked until the state returns to Playing, and the new
        // arrangement must not contain a ready match.
        Manager.NoMatches();
        Assert.Equal(GameState.RegenLevel, Manager.GameStatus);
        Assert.True(Manager.DragBlocked);
        Assert.True(_world.Test.RunUntil(() => Manager.GameStatus == GameState.Playing, 5));
        Assert.False(Manager.DragBlocked);
        Assert.Contains("OnLevelLoaded", _world.Shell.Calls);
        Assert.Empty(new HoneyDrops.Scripts.System.Combiner.CombineManager().GetCombines(Manager.field!));

        // With noRegenLevel set, the same call ends the level at once and reports an error
        // instead.
        Manager.field!.fieldData.noRegenLevel = true;
        Manager.NoMatches();
        Assert.Equal(GameState.GameOver, Manager.GameStatus);
        Assert.Contains(_world.Errors, e => e.Contains("does not reshuffle", StringComparison.Ordinal));
    }

    [Fact]
    public void The_map_destroys_the_boards()
    {
        Play(Levels.Plain(3, 3));
        // The board is held in a variable because it is about to leave the manager's list; its
        // being destroyed is checked separately, after one frame.
        var board = Manager.field!;

        Manager.gameStatus = GameState.Map;
        _world.Test.RunFrame();

        Assert.Empty(Manager.fieldBoards);
        Assert.False(Kelvane.Engine.Objects.EngineObject.IsAlive(board));
        Assert.Contains("OnMapState", _world.Shell.Calls);
    }
}
