using System.Collections;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Name of the object whose presence marks a level restart (the designer's test level is not reopened).</summary>
    public const string RestartMarkerName = "[RestartLevel]";

    /// <summary>
    /// The level state. Setting it stores the value and runs the state's action: <c>Map</c> shows the map,
    /// <c>PrepareGame</c> loads the level and builds its boards, <c>PreFailed</c> shows the continue offer after
    /// 3 s, <c>GameOver</c>, <c>GiveUp</c>, <c>MoreCoins</c> and <c>Win</c> open their menus, <c>ChangeSubLevel</c>
    /// moves to the next board, <c>PreWinAnimations</c> fires the leftover bonuses, <c>WaitForPopup</c> moves the
    /// camera to the board; the others only store the value.
    /// </summary>
    public GameState gameStatus
    {
        get => GameStatus;
        set
        {
            GameStatus = value;
            OnStateSet(value);
        }
    }

    private void OnStateSet(GameState state)
    {
        switch (state)
        {
            case GameState.Map:
                EnterMap();
                break;
            case GameState.PrepareGame:
                EnterPrepareGame();
                break;
            case GameState.Tutorial:
                Raise(Events.OnWaitForTutorial, nameof(OnWaitForTutorial));
                break;
            case GameState.Playing:
                StartMoveFinder();
                break;
            case GameState.PreFailed:
                StartRoutine(PreFailedRoutine());
                break;
            case GameState.GameOver:
                menus.Open(LevelMenu.MenuFailed);
                Raise(Events.OnLose, nameof(OnLose));
                break;
            case GameState.GiveUp:
                menus.Open(LevelMenu.GiveUp);
                Raise(Events.OnGiveup, nameof(OnGiveup));
                break;
            case GameState.MoreCoins:
                menus.Open(LevelMenu.MoreCoins);
                Raise(Events.OnMoreCoins, nameof(OnMoreCoins));
                break;
            case GameState.ChangeSubLevel:
                if (currentSubLevel != GetLastSubLevel()) ChangeSubLevel();
                break;
            case GameState.PreWinAnimations:
                StartRoutine(PreWinAnimationsCor());
                break;
            case GameState.Win:
                Raise(Events.OnMenuComplete, nameof(OnMenuComplete));
                menus.Open(LevelMenu.MenuComplete);
                sounds.PlayOneShot("complete2");
                Raise(Events.OnWin, nameof(OnWin));
                break;
            case GameState.WaitForPopup:
                EnterWaitForPopup();
                break;
        }
    }

    private void EnterMap()
    {
        var preferences = Engine.Preferences;
        if (preferences.GetInt("OpenLevelTest") > 0 && SceneObject.Find(RestartMarkerName) is null)
        {
            if (!testByPlay) preferences.SetInt("OpenLevelTest", 0);
            preferences.Save();
            gameStatus = GameState.PrepareGame;
            return;
        }
        EnableMap(true);
        Raise(Events.OnMapState, nameof(OnMapState));
    }

    /// <summary>
    /// Loads the level and, once it has arrived, builds its boards, notes whether it collects ingredients and
    /// announces it. A level that fails to load sends the game back to the map.
    /// </summary>
    private void EnterPrepareGame()
    {
        AddMoveFinder();
        StartMoveFinder();
        LevelScope.For(Engine).PassCount++;
        PrepareGame(() =>
        {
            collectIngredients = levelData?.target?.defaultTargets.Count > 0
                                 && levelData.target.name == "Ingredients";
            GenerateLevel();
            AddTutorial();
            levelLoaded = true;
            Raise(Events.OnLevelLoaded, nameof(OnLevelLoaded));
        });
    }

    private IEnumerator PreFailedRoutine()
    {
        yield return new Kelvane.Engine.Routines.WaitForSeconds(1);
        FailedWord?.SetActive(true);
        yield return new Kelvane.Engine.Routines.WaitForSeconds(2);
        menus.Open(LevelMenu.PreFailed);
        FailedWord?.SetActive(false);
    }

    private void EnterWaitForPopup()
    {
        RestartIdleFlow();
        if (field is not { } board) return;
        var camera = Kelvane.Engine.Drawing.Camera.Main;
        var target = board.GetPosition() + CameraCenterOffset;
        AnimateField(target, camera?.OrthographicSize ?? cameraParametersSize);
    }

    /// <summary>The move finder that prepares the next hint; the hint system starts it here.</summary>
    partial void StartMoveFinder();

    /// <summary>A level the game starts gets the move finder (hints and reshuffles) when the scene has none.</summary>
    partial void AddMoveFinder();

    /// <summary>A level naming a built-in tutorial gets the tutorial's runner when the scene has none.</summary>
    partial void AddTutorial();
}
