using System.Collections;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    private float _secondsCounted;

    /// <summary>The preference key of a level's best stars: "Level.007.StarsCount" for level 7.</summary>
    public static string StarsKey(int level) => string.Format(global::System.Globalization.CultureInfo.InvariantCulture, "Level.{0:000}.StarsCount", level);

    /// <summary>The preference key of a level's best score: "Score" + the level number.</summary>
    public static string ScoreKey(int level) => "Score" + level;

    /// <summary>
    /// With limit left: the whole goal reached wins (<c>PreWinAnimations</c>), the sub level's goal reached moves
    /// on (<c>ChangeSubLevel</c>). With none left: the limit is set to 0 and the level is won or lost
    /// (<c>PreFailed</c>). A time bomb whose counter ran out changes nothing here.
    /// </summary>
    public void CheckWinLose()
    {
        if (levelData is null) return;
        var goal = levelData.GetTargetObject();
        if (levelData.limit > 0)
        {
            if (goal?.IsTotalTargetReached() == true) gameStatus = GameState.PreWinAnimations;
            else if (goal?.IsTargetReachedSublevel() == true) gameStatus = GameState.ChangeSubLevel;
        }
        else
        {
            levelData.limit = 0;
            gameStatus = goal?.IsTotalTargetReached() == true ? GameState.PreWinAnimations : GameState.PreFailed;
        }
        if (DebugSettings.AI && GameStatus is GameState.PreWinAnimations or GameState.PreFailed)
        {
            var outcome = GameStatus == GameState.PreWinAnimations ? "win " : "lose ";
            Engine.Log.Info(outcome + " score " + Score + " stars " + stars + " moves/time rest " + levelData.limit);
            RestartLevel();
        }
    }

    /// <summary>Stars by score against the level's thresholds; they never go down during a level.</summary>
    public void CheckStars()
    {
        if (levelData is null) return;
        var earned = Score >= levelData.star3 ? 3 : Score >= levelData.star2 ? 2 : Score >= levelData.star1 ? 1 : 0;
        stars = Math.Max(stars, earned);
    }

    /// <summary>
    /// A time level counts its limit down once per second of game time while playing, and checks win and loss
    /// when it reaches 0.
    /// </summary>
    private void CountDownTime()
    {
        if (GameStatus != GameState.Playing || levelData is not { limitType: LIMIT.TIME } level || level.limit <= 0)
        {
            _secondsCounted = 0;
            return;
        }
        _secondsCounted += Engine.Time.DeltaTime;
        while (_secondsCounted >= 1 && level.limit > 0)
        {
            _secondsCounted -= 1;
            level.limit--;
            if (level.limit == 0) CheckWinLose();
        }
    }

    /// <summary>
    /// The win sequence: the best stars and score stored at once, then a life back (unless every game costs one), so
    /// a program killed at any later moment keeps both; the leftover limit noted, the leftover bonuses fired one by
    /// one (their points add to the level's score), the best stored again with those points and <c>Win</c> set.
    /// </summary>
    private IEnumerator PreWinAnimationsCor()
    {
        CheckStars();
        StoreBest();
        if (!inventory.losingLifeEveryGame) inventory.AddLife(1);
        CompleteWord?.SetActive(true);
        foreach (var word in gratzWords) word.SetActive(false);
        FinishLeftLimit = levelData?.limit ?? 0;
        if (levelData is not null) levelData.limit = 0;
        while (true)
        {
            yield return FireLeftovers();
            yield return new WaitWhile(() => findMatchesStarted);
            if (field?.GetAllExtaItems().Count > 0 && GameStatus != GameState.Win) continue;
            FindMatches();
            break;
        }
        while (DragBlocked) yield return new WaitForFixedUpdate();
        yield return new WaitForSeconds(1);
        StoreBest();
        LevelScope.For(Engine).WonLastLevel = true;
        gameStatus = GameState.Win;
    }

    private IEnumerator FireLeftovers()
    {
        while (GameStatus != GameState.Win && field?.GetAllExtaItems() is { Count: > 0 } leftovers)
        {
            var bonus = leftovers[0];
            if (bonus.currentType == ItemsTypes.MULTICOLOR && field.GetRandomItems(1) is [var target])
                bonus.switchItem = target;
            bonus.DestroyItem(true, true, null, false);
            DragBlocked = true;
            yield return new WaitForSeconds(0.1f);
            FindMatches();
        }
    }

    private void StoreBest()
    {
        var preferences = Engine.Preferences;
        if (stars > preferences.GetInt(StarsKey(currentLevel))) preferences.SetInt(StarsKey(currentLevel), stars);
        if (Score > preferences.GetInt(ScoreKey(currentLevel))) preferences.SetInt(ScoreKey(currentLevel), Score);
        preferences.Save();
    }
}
