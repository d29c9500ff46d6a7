using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Assets;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The single controller of a match-3 level, reached as <see cref="THIS"/>: it owns the level in play and its
/// boards, runs the level states (<see cref="gameStatus"/>), turns pointer input into boost uses and drags, runs
/// the destroy loop after every move, decides win and loss, keeps the score and stars, and announces each step
/// through its static events.
/// </summary>
[LuaBound]
public sealed partial class LevelManager : Behaviour
{
    public int currentLevel = 1;

    public int currentSubLevel = 1;

    public LevelData? levelData;

    public List<FieldBoard> fieldBoards = [];

    public GameState GameStatus;

    public float squareWidth = 1.2f;

    public int stars;

    public int moveID;

    public bool dragBlocked;

    public bool findMatchesStarted;

    public bool checkMatchesAgain;

    public int destLoopIterations;

    public int combo;

    public bool onlyFalling;

    public bool levelLoaded;

    public bool collectIngredients;

    public bool thrivingBlockDestroyed;

    public bool tutorialTime;

    public bool animStarted;

    public BoostIcon? activatedBoost;

    public BoostIcon emptyBoostIcon = new();

    public BoostIcon[] InGameBoosts = [];

    public int BoostColorfullBomb;

    public int BoostPackage;

    public int BoostStriped;

    public int BoostMarmalade;

    public int ExtraFailedMoves = 5;

    public int ExtraFailedSecs = 30;

    public int FailedCost;

    public Item? lastDraggedItem;

    public Item? lastSwitchedItem;

    public Item? lastTouchedItem;

    public Square? lastTouchedSquare;

    public List<object> _stopFall = [];

    public Curve fallingCurve = Curve.Linear(0, 0, 1, 0);

    public float waitAfterFall = 0.02f;

    public float cameraParametersSize = 4.96f;

    public bool showPopupScores;

    public SceneObject? popupScore;

    public Color[] scoresColors = [];

    public Color[] scoresColorsOutline = [];

    public SceneObject[] gratzWords = [];

    public SceneObject? CompleteWord;

    public SceneObject? FailedWord;

    public SceneObject? NoMoreMatches;

    public SceneObject? stripesEffect;

    public SceneObject? ballonEffect;

    public SceneObject? ropeEffect;

    public SceneObject? Level;

    public SceneObject? LevelsMap;

    public SceneObject? LevelsRoomGameView;

    public SceneObject? FieldsParent;

    public SceneObject? winTrail;

    public SceneObject? movesTransform;

    public SceneObject? orientationGameCameraHandle;

    public SceneObject? settingButton;

    /// <summary>The board template; a bare object with a <see cref="FieldBoard"/> when none is set.</summary>
    public SceneObject? fieldBoardPrefab;

    public Sprite? backgroundImage;

    public DebugSettings DebugSettings = new();

    public bool testByPlay;

    public bool testByMakeEditor;

    public bool enableInApps;

    public bool FacebookEnable;

    /// <summary>The menus, inventory, map, sounds and boost buttons the level flow calls; headless and recording by default.</summary>
    public IGameMenus menus;

    public IPlayerInventory inventory;

    public ILevelMap levelMap;

    public ILevelSounds sounds;

    public IBoostButtons boostButtons;

    /// <summary>The match finder behind <see cref="CombineManager"/>; made on first use.</summary>
    public CombineManager? combineManager;

    public LevelManager()
    {
        var shell = new RecordingLevelShell();
        menus = shell;
        inventory = shell;
        levelMap = shell;
        sounds = shell;
        boostButtons = shell;
    }

    /// <summary>The level manager of the running engine, or null before one exists.</summary>
    public static LevelManager? THIS
    {
        get => Of(LevelScope.Current);
        set => LevelScope.Current.Manager = value;
    }

    /// <summary>The level manager held by <paramref name="scope"/>, or null when there is none or it was destroyed.</summary>
    internal static LevelManager? Of(LevelScope scope) => scope.Manager is { } m && IsAlive(m) ? m : null;

    /// <summary>Score of the level in play.</summary>
    public static int Score
    {
        get => LevelScope.Current.Score;
        set => LevelScope.Current.Score = value;
    }

    /// <summary>Moves or seconds left when the goal was reached.</summary>
    public static int FinishLeftLimit
    {
        get => LevelScope.Current.FinishLeftLimit;
        set => LevelScope.Current.FinishLeftLimit = value;
    }

    /// <summary>The 1-based sub level in play; setting it also selects the level description's sub level.</summary>
    public int CurrentSubLevel
    {
        get => currentSubLevel;
        set
        {
            currentSubLevel = value;
            if (levelData is not null) levelData.currentSublevelIndex = value - 1;
        }
    }

    /// <summary>The board of the sub level in play; null before the boards exist.</summary>
    public FieldBoard? field => currentSubLevel >= 1 && currentSubLevel <= fieldBoards.Count ? fieldBoards[currentSubLevel - 1] : null;

    /// <summary>The match finder, made on first use.</summary>
    public CombineManager CombineManager => combineManager ??= new CombineManager();

    /// <summary>Input is ignored while set; it stays until cleared (no timed release).</summary>
    public bool DragBlocked
    {
        get => dragBlocked;
        set => dragBlocked = value;
    }

    /// <summary>While anything blocks falling (a list of blockers), the destroy loop waits before letting pieces fall.</summary>
    public List<object> StopFall => _stopFall;

    public static GameState GetGameStatus() => THIS?.GameStatus ?? GameState.Map;

    /// <summary>Number of boards (sub levels) of the level.</summary>
    public int GetLastSubLevel() => fieldBoards.Count;

    protected override void Awake()
    {
        Match3Layers.Ensure();
        THIS = this;
        testByPlay = false;
    }

    protected override void OnDestroy()
    {
        var scope = LevelScope.For(Engine);
        if (scope.Manager == this) scope.Manager = null;
    }

    protected override void Start()
    {
        if (Engine.Resources.Load<DataAsset>("Scriptable/DebugSettings") is { } settings) DebugSettings = settings.ToRecord<DebugSettings>();
        Kelvane.Engine.Tweens.TweenRunner.Of(Engine).SetCapacity(800);
        FacebookEnable = false;
        enableInApps = false;
        gameStatus = GameState.Map;
    }

    protected override void Update()
    {
        CountDownTime();
        HandleInput();
    }
}
