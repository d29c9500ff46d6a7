/*
 * Plays the match-3 game from a full offline launch and checks levels, lives, coins, boosts and
 * saved progress. Each test makes its own launch over a fresh data directory, opens the game from
 * the main page through HoneyPlayer, and then alternates between tapping and running frames until
 * the expected menu or state appears. Progress is often prepared by writing stars straight into
 * the preferences, after which the map must be refreshed. PlayerInventory.Instance, LevelManager
 * and the scene objects are shared by the running game, so they are read only after the game has
 * opened.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Storage;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The home app's match-3 game after a real launch: opened from the main page, played with injected swipes.</summary>
[Collection(LaunchCollection.Name)]
public sealed class HoneyGameTests(ShippedContent content) : IDisposable
{
    /// <summary>The first level on a time limit.</summary>
    private const int TimeLevel = 11;

    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so no saved
    /// stars, coins or lives carry over from one to the next.
    /// </summary>
    private readonly TempDirectory _data = new();

    [Fact]
    public void Level_1_played_with_found_moves_is_won_its_stars_and_score_are_kept_and_level_2_opens()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        Assert.True(player.Map.IsOpen(1));
        Assert.False(player.Map.IsOpen(2));
        Assert.False(player.Map.ButtonOf(2)!.Transform.Find("Number")!.SceneObject.ActiveSelf);
        // Read before the level starts, because starting takes a life. The win has to bring the
        // count back to this number.
        var lives = PlayerInventory.Instance.Lives;

        player.StartLevel(1);
        Assert.Equal(lives - 1, PlayerInventory.Instance.Lives);
        var moves = player.PlayUntilTheLevelEnds();

        // The win is kept from its first frame: when the life comes back, the file already holds the stars and
        // score the win had (the leftover bonuses' points follow), so a kill from here on loses nothing.
        Assert.True(launch.Test.RunUntil(() => PlayerInventory.Instance.Lives == lives, 5), "no life back:\n" + player.Log());
        Assert.Equal(GameState.PreWinAnimations, player.Manager.GameStatus);
        // Opens a second store on the same file, so the values come from disk and not from the
        // running game's memory.
        var kept = new PreferenceStore(launch.Test.Engine.Preferences.FilePath);
        Assert.InRange(kept.GetInt(LevelManager.StarsKey(1)), 1, 3);
        Assert.Equal(player.Manager.stars, kept.GetInt(LevelManager.StarsKey(1)));
        // The saved score lies between the first star's threshold and the current score, which may
        // already have grown through the leftover bonuses.
        Assert.InRange(kept.GetInt(LevelManager.ScoreKey(1)), player.Level.star1, LevelManager.Score);

        // The bonuses left on the board play out before the menu opens, hence the long limit. The
        // message collects the state needed to see where a game got stuck.
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("Complete"), 30), $"no complete menu after {moves} moves: {player.Manager.GameStatus}, limit {player.Level.limit}, score {LevelManager.Score}, tutorial {HoneyDrops.Scripts.Tutorial.TutorialManager.THIS?.showed} {HoneyDrops.Scripts.Tutorial.TutorialManager.THIS?.tipItem} {HoneyDrops.Scripts.Tutorial.TutorialManager.THIS?.vDirection}\n" + player.Log());
        Assert.Equal(GameState.Win, player.Manager.GameStatus);
        Assert.InRange(moves, 1, 20);
        var preferences = launch.Test.Engine.Preferences;
        Assert.InRange(preferences.GetInt(LevelManager.StarsKey(1)), 1, 3);
        // By now the bonuses are counted, so the stored score must have been brought up to the
        // final one and no longer just lie within a range.
        Assert.Equal(LevelManager.Score, preferences.GetInt(LevelManager.ScoreKey(1)));
        Assert.True(LevelManager.Score >= player.Level.star3);
        Assert.Equal(lives, PlayerInventory.Instance.Lives);

        player.TapMenu("Complete", "Map");
        Assert.True(launch.Test.RunUntil(() => player.Manager.GameStatus == GameState.Map, 2));
        // Level 2 was closed at the start. Its button now shows the number in place of the lock,
        // so both the map's state and its picture have changed.
        Assert.True(player.Map.IsOpen(2));
        Assert.True(player.Map.ButtonOf(2)!.Transform.Find("Number")!.SceneObject.ActiveSelf);
        Assert.False(player.Map.ButtonOf(2)!.Transform.Find("Lock")!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(launch.Logs.Entries, e => e.Type == Kelvane.Engine.Logging.LogType.Exception);
    }

    [Fact]
    public void Level_1_lost_by_running_out_of_moves_offers_more_moves_then_shows_the_failed_menu()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        player.StartLevel(1);
        // Read after the level has started, so the life it cost is already gone. Finding the same
        // number at the end shows that losing takes no second one.
        var lives = PlayerInventory.Instance.Lives;
        // Cuts the level down to a single move, so that one swipe uses up the limit.
        player.Level.limit = 1;

        Assert.True(player.WaitForTurn());
        Assert.True(player.PlayFoundMove());
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PreFailed"), 10), "no continue offer:\n" + player.Log());
        Assert.Equal(GameState.PreFailed, player.Manager.GameStatus);
        Assert.Equal(0, player.Level.limit);

        // Paying for the continue adds the moves once, takes the coins once, and play goes on.
        var coins = PlayerInventory.Instance.Coins;
        player.TapMenu("PreFailed", "Buy");
        // Taps the same spot again at once. The limit and coin checks below would show doubled
        // amounts if the purchase ran twice.
        player.TapMenu("PreFailed", "Buy");
        Assert.Equal(GameState.Playing, player.Manager.GameStatus);
        // The limit had reached 0, so it now equals exactly the extra moves granted.
        Assert.Equal(player.Manager.ExtraFailedMoves, player.Level.limit);
        Assert.Equal(coins - 20, PlayerInventory.Instance.Coins);

        // The second tap reached the board behind the closed menu; a second apart, the next swipe is no double tap.
        launch.Test.RunSeconds(1);
        // Takes away the moves just bought, so that the next swipe runs out again and this time
        // the offer can be turned down.
        player.Level.limit = 1;
        Assert.True(player.WaitForTurn());
        Assert.True(player.PlayFoundMove());
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PreFailed"), 10));
        player.TapMenu("PreFailed", "NoThanks");

        Assert.True(player.MenuOpen("Failed"));
        Assert.Equal(GameState.GameOver, player.Manager.GameStatus);
        Assert.Equal("Out of moves", player.MenuText("Failed", "Heading"));
        // A lost level stores no stars, which is also why level 2 is still closed at the end.
        Assert.Equal(0, launch.Test.Engine.Preferences.GetInt(LevelManager.StarsKey(1)));
        Assert.Equal(lives, PlayerInventory.Instance.Lives);

        player.TapMenu("Failed", "Map");
        Assert.True(launch.Test.RunUntil(() => player.Manager.GameStatus == GameState.Map, 2));
        Assert.False(player.Map.IsOpen(2));
    }

    [Fact]
    public void Pause_resumes_or_gives_up_the_level_and_the_shop_refills_the_lost_life_for_coins()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        // Level 2 opens once level 1 has a star. Writing the star saves playing level 1, and
        // Refresh makes the map take up the changed preference.
        launch.Test.Engine.Preferences.SetInt(LevelManager.StarsKey(1), 1);
        player.Map.Refresh();
        player.StartLevel(2);
        Assert.True(player.WaitForTurn());
        var hud = SceneObject.Find("Honey")!.Transform.Find("Hud")!.SceneObject;

        player.Tap(hud, "Top/Pause");
        Assert.True(player.MenuOpen("GiveUp"));
        Assert.Equal(GameState.GiveUp, player.Manager.GameStatus);
        player.TapMenu("GiveUp", "Resume");
        Assert.Equal(GameState.Playing, player.Manager.GameStatus);
        player.Tap(hud, "Top/Pause");
        player.TapMenu("GiveUp", "GiveUp");

        Assert.True(player.MenuOpen("Failed"));
        Assert.Equal(GameState.GameOver, player.Manager.GameStatus);
        player.TapMenu("Failed", "Map");
        // One life went when the level started, and giving up costs no more. With a full set at
        // the beginning, exactly one is missing.
        Assert.Equal(PlayerInventory.MaxLives - 1, PlayerInventory.Instance.Lives);

        player.Tap(SceneObject.Find("Honey")!, "Map/Coins/Add");
        Assert.True(player.MenuOpen("Coins"));
        player.TapMenu("Coins", "Lives");
        // The refill brings the lives to the maximum and costs 60 coins.
        Assert.Equal((PlayerInventory.MaxLives, PlayerInventory.StartCoins - 60), (PlayerInventory.Instance.Lives, PlayerInventory.Instance.Coins));
        Assert.Equal("Done!", player.MenuText("Coins", "Note"));
        // With the lives already full, the same button must not take coins, so the balance stays
        // at 60 below the start.
        player.TapMenu("Coins", "Lives");
        Assert.Equal(PlayerInventory.StartCoins - 60, PlayerInventory.Instance.Coins);
        player.TapMenu("Coins", "Close");
        Assert.False(player.MenuOpen("Coins"));
    }

    [Theory]
    [InlineData("English", "Honey", "Level 2", "Collect the pieces shown", "Bomb")]
    [InlineData("ChineseSimplified", "蜂蜜消消乐", "第 2 关", "收集所示的棋子", "炸弹")]
    public void The_game_speaks_the_device_language(string language, string title, string heading, string goal, string bomb)
    {
        // The language is read from the device settings at launch, so the file has to exist before
        // ProgramLaunch is created. With two dollar signs only doubled braces insert a value, and
        // the single ones stay part of the JSON.
        File.WriteAllText(Path.Combine(_data.Path, "device.json"), $$"""{ "language": "{{language}}" }""");
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        // The heading and goal being compared belong to level 2, so that level has to be open.
        launch.Test.Engine.Preferences.SetInt(LevelManager.StarsKey(1), 1);
        player.Map.Refresh();

        player.TapLevel(2);
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PrePlay"), 5));

        var honey = SceneObject.Find("Honey")!;
        Assert.Equal(title, honey.Transform.Find("Map/Title")!.SceneObject.GetComponent<Kelvane.Engine.UI.Text>()!.Value);
        Assert.Equal(heading, player.MenuText("PrePlay", "Heading"));
        Assert.Equal(bomb, player.MenuText("PrePlay", "Boosts/Packages/Name"));
        Assert.Equal(goal, player.MenuText("PrePlay", "Goal"));
    }

    [Fact]
    public void Boosts_chosen_before_a_level_turn_pieces_and_are_spent_once()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        launch.Test.Engine.Preferences.SetInt(LevelManager.StarsKey(1), 1);
        player.Map.Refresh();
        var inventory = PlayerInventory.Instance;
        // A new player owns one of this boost, so choosing it has to bring the count to zero.
        Assert.Equal(1, inventory.BoostCount(BoostType.Packages));

        player.TapLevel(2);
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PrePlay"), 5));
        player.TapMenu("PrePlay", "Boosts/Packages");
        // While a boost is chosen, its count label reads On in place of the number.
        Assert.Equal("On", player.MenuText("PrePlay", "Boosts/Packages/Count"));
        player.TapMenu("PrePlay", "Play");
        Assert.True(launch.Test.RunUntil(() => player.Manager.GameStatus == GameState.Playing, 10));

        // Assert.Single with a condition demands exactly one match, so the boost turned one piece,
        // neither none nor several.
        Assert.Single(player.Manager.field!.GetItems(), i => i.currentType == HoneyDrops.Scripts.Items.ItemsTypes.PACKAGE);
        // The chosen boost is spent, while the stripes boost that was not chosen keeps its one.
        Assert.Equal((0, 1), (inventory.BoostCount(BoostType.Packages), inventory.BoostCount(BoostType.Stripes)));
    }

    [Fact]
    public void A_time_level_ends_when_its_seconds_run_out()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        var preferences = launch.Test.Engine.Preferences;
        // Gives levels 1 to 10 a star each, so that level 11 can be opened from the map.
        for (var level = 1; level < TimeLevel; level++) preferences.SetInt(LevelManager.StarsKey(level), 1);
        player.Map.Refresh();
        player.StartLevel(TimeLevel);
        Assert.Equal(LIMIT.TIME, player.Level.limitType);
        // On a time level the limit counts seconds, not moves.
        var seconds = player.Level.limit;

        // Runs all but the last five seconds without a swipe. The range of 4 to 6 allows one
        // second either way for the moment at which the countdown began.
        launch.Test.RunSeconds(seconds - 5);
        Assert.Equal(GameState.Playing, player.Manager.GameStatus);
        Assert.InRange(player.Level.limit, 4, 6);
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PreFailed"), 15), "no continue offer:\n" + player.Log());
        // The offer must speak of seconds here. On a level limited by moves the same menu offers
        // moves.
        Assert.Equal("Keep playing with 30 more seconds?", player.MenuText("PreFailed", "Body"));
        player.TapMenu("PreFailed", "NoThanks");

        Assert.True(player.MenuOpen("Failed"));
        Assert.Equal("Out of time", player.MenuText("Failed", "Heading"));
    }

    [Fact]
    public void The_board_comes_up_behind_the_pre_play_menu_so_Play_starts_at_once_and_Close_takes_it_away()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        var lives = PlayerInventory.Instance.Lives;

        // The board's opening (the camera's move to it and its pause) runs while the menu is read.
        player.TapLevel(1);
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PrePlay"), 5));
        // Two seconds let the board's opening finish while the menu stays up. The state must still
        // be WaitForPopup, so play has not begun by itself.
        launch.Test.RunSeconds(2);
        Assert.Equal(GameState.WaitForPopup, player.Manager.GameStatus);
        Assert.Single(player.Manager.fieldBoards);
        Assert.True(player.MenuOpen("PrePlay"));

        player.TapMenu("PrePlay", "Close");
        Assert.Equal(GameState.Map, player.Manager.GameStatus);
        // Closing removes the board prepared behind the menu. If it stayed, opening the level
        // again would leave two.
        Assert.Empty(player.Manager.fieldBoards);
        Assert.False(player.MenuOpen("PrePlay"));
        Assert.True(SceneObject.Find("Honey")!.Transform.Find("Map")!.SceneObject.ActiveSelf);
        // Looking at the menu is free, and the life is taken only when Play is tapped.
        Assert.Equal(lives, PlayerInventory.Instance.Lives);

        player.TapLevel(1);
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PrePlay"), 5));
        launch.Test.RunSeconds(2);
        player.TapMenu("PrePlay", "Play");
        // No frames are run on purpose between the tap and this check, because Play has to start
        // the level at once. The first level may begin with its tutorial, so either state counts
        // as started.
        Assert.True(player.Manager.GameStatus is GameState.Playing or GameState.Tutorial, player.Manager.GameStatus.ToString());
        Assert.False(player.MenuOpen("PrePlay"));
        Assert.Equal(lives - 1, PlayerInventory.Instance.Lives);
    }

    [Fact]
    public void A_level_whose_archive_does_not_load_says_so_on_the_map_and_costs_nothing()
    {
        using var launch = new ProgramLaunch(content, _data.Path, offline: true);
        var player = new HoneyPlayer(launch);
        player.OpenFromMainPage();
        launch.Test.Engine.Preferences.SetInt(LevelManager.StarsKey(1), 1);
        player.Map.Refresh();
        // Level 2 has not been opened yet, so the damaged file is what the game finds when it
        // first tries to load the level.
        Damage(ScriptableLevelManager.ArchivePath(2));
        var lives = PlayerInventory.Instance.Lives;

        player.TapLevel(2);
        launch.Test.RunFrames(5);

        // A failed load returns to the map and does not stay in a half-opened state. No menu
        // opens, and the toast tells the player which level failed.
        Assert.Equal(GameState.Map, player.Manager.GameStatus);
        Assert.False(player.MenuOpen("PrePlay"));
        Assert.Equal("Level 2 could not be loaded: try another level", player.Toast);

        // Loaded for its pre-play menu, the level's board comes up behind the menu from what was loaded: its
        // archive going bad before Play changes nothing, and Play starts the level.
        player.TapLevel(1);
        Assert.True(launch.Test.RunUntil(() => player.MenuOpen("PrePlay"), 5));
        // Drops the loaded archive from the bundle manager before the file is overwritten. Play
        // then has neither the cached archive nor a readable file and must work from the level
        // data it already holds.
        AssetBundleManager.Instance.DisposeAsset(ScriptableLevelManager.ArchivePath(1));
        Damage(ScriptableLevelManager.ArchivePath(1));
        player.TapMenu("PrePlay", "Play");
        Assert.True(launch.Test.RunUntil(() => player.Manager.GameStatus is GameState.Playing or GameState.Tutorial, 5));
        // Compared with the count from before both attempts: the failed level 2 cost nothing, and
        // level 1 took the usual single life.
        Assert.Equal(lives - 1, PlayerInventory.Instance.Lives);
        Assert.DoesNotContain(launch.Logs.Entries, e => e.Type == Kelvane.Engine.Logging.LogType.Exception);

        // Archive paths are relative to the data directory. Overwriting the file keeps it in
        // place, so the load meets unreadable content instead of a missing file.
        void Damage(string archive) => File.WriteAllText(Path.Combine(_data.Path, archive), "not an archive");
    }

    /// <summary>
    /// The launch in each test is a using local, so it has ended by the time the directory is
    /// removed here.
    /// </summary>
    public void Dispose() => _data.Dispose();
}
