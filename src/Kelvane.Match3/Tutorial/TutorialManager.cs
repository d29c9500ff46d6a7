using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.UI;

namespace HoneyDrops.Scripts.Tutorial;

/// <summary>
/// Runs the built-in tutorial a level names (<see cref="Level.LevelData.selectedTutorial"/>, 1 to 5). Each step
/// lifts the step's pieces above a dimming overlay, shows the hint text at the bottom or the top of the screen and
/// the hand moving the step's piece, and lets only the step's pieces and cells be touched, the piece only the
/// shown way; a touch closes the overlay and returns the level to <c>Playing</c>, the move itself lifts the
/// limits, and the next settled move opens the next step. A step opens only when some swap on the board makes a
/// match; a step whose cells hold no piece to move shows nothing and waits for the next move.
/// <para>
/// Driven by the level manager's events only. The level manager adds one to a level naming a tutorial when the
/// scene has none; a scene may place its own (a component of a template, with its overlay objects; any left
/// empty are made here). Play starts the first step whether the pre-play menu sets <c>Tutorial</c> or
/// <c>Playing</c>.
/// </para>
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>The hint text of every step.</summary>
    public const string HintText = "Combine more candies the same color for WIN! ========== ";

    /// <summary>The pieces of the current step.</summary>
    public List<Item> items = [];

    /// <summary>The dimming overlay, active while a step is shown.</summary>
    public SceneObject? tutorial;

    /// <summary>An object hidden when a step starts.</summary>
    public SceneObject? text;

    public SceneObject? canvas;

    /// <summary>The hint text box, placed like <see cref="posTextTipDown"/> or <see cref="posTextTipUp"/>.</summary>
    public RectTransform? textTip;

    public RectTransform? posTextTipDown;

    public RectTransform? posTextTipUp;

    public Text? textTipText;

    /// <summary>The overlay has been shown for the current step.</summary>
    public bool showed;

    /// <summary>Steps left; -1 until the first step of the level.</summary>
    public int stepCount = -1;

    public SceneObject[] tutorials = [];

    /// <summary>The step loop runs (or has run to its end) for this level.</summary>
    public bool checkStarted;

    /// <summary>The piece to move in the current step.</summary>
    public Item? tipItem;

    /// <summary>The way to move it, in screen terms (zero: tap it).</summary>
    public Vector3 vDirection;

    public TutorialHand? hand;

    private bool _ownViews;
    private bool _finished;
    private bool _subscribed;
    private readonly List<Item> _allowedItems = [];
    private readonly List<Square> _allowedCells = [];

    /// <summary>The tutorial runner of the running engine, or null.</summary>
    public static TutorialManager? THIS => PerEngine<TutorialManager>.Current;

    /// <summary>Whether the input limits of a shown step are in force.</summary>
    public bool InputLimited => _allowedItems.Count > 0;

    protected override void Awake()
    {
        PerEngine<TutorialManager>.Claim(this);
        _ownViews = tutorial is null;
        TutorialViews.Build(this);
    }

    protected override void OnEnable()
    {
        Subscribe();
        LevelManager.OnTutorialStepPlay += StepPerformed;
        LevelManager.OnEnterGame += ResetForLevel;
        LevelManager.OnMapState += ResetForLevel;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        LevelManager.OnTutorialStepPlay -= StepPerformed;
        LevelManager.OnEnterGame -= ResetForLevel;
        LevelManager.OnMapState -= ResetForLevel;
        EndStepView();
    }

    protected override void OnDestroy() => PerEngine<TutorialManager>.Release(this);

    /// <summary>Starts the first step when play begins on a tutorial level, whichever state the pre-play menu chose.</summary>
    protected override void Update()
    {
        if (!checkStarted && stepCount == -1 && LevelManager.THIS is { GameStatus: GameState.Playing, levelLoaded: true } level && Selected(level) > 0)
            Check();
    }

    /// <summary>Starts the step loop unless it runs or a step is shown; a finished tutorial puts a <c>Tutorial</c> state back to <c>Playing</c>.</summary>
    public void Check()
    {
        if (_finished)
        {
            if (LevelManager.THIS is { GameStatus: GameState.Tutorial } level) level.gameStatus = GameState.Playing;
            return;
        }
        if (checkStarted || showed) return;
        StartRoutine(CheckTutorial());
    }

    /// <summary>The step loop (see the class summary).</summary>
    public IEnumerator CheckTutorial()
    {
        checkStarted = true;
        if (LevelManager.THIS is not { } level)
        {
            checkStarted = false;
            yield break;
        }
        var selected = Selected(level);
        if (selected <= 0)
        {
            // Without a tutorial every entry into the tutorial state, or new sub level, goes straight to play.
            checkStarted = false;
            level.gameStatus = GameState.Playing;
            yield break;
        }
        if (stepCount == -1) stepCount = TutorialSteps.StepsOf(selected);
        if (level.GameStatus == GameState.ChangeSubLevel) yield return SublevelChanged();
        while (true)
        {
            text?.SetActive(false);
            textTip?.SceneObject.SetActive(true);
            if (textTipText is not null) textTipText.Value = HintText;
            FillTutorial();
            if (items.Count > 0 && level.GameStatus != GameState.ChangeSubLevel)
            {
                if (level.GameStatus != GameState.Tutorial) level.gameStatus = GameState.Tutorial;
                StartRoutine(WaitForCombine());
            }
            yield return TurnEnd();
            stepCount--;
            EndStepView();
            if (stepCount <= 0)
            {
                Finish(level);
                yield break;
            }
            showed = false;
            if (level.GameStatus != GameState.Tutorial)
            {
                level.gameStatus = GameState.Tutorial;
                Subscribe();
            }
            if (level.GameStatus == GameState.ChangeSubLevel) yield return SublevelChanged();
        }
    }

    /// <summary>Waits for the step's pieces (at once with a selected tutorial) and shows them.</summary>
    public IEnumerator WaitForCombine()
    {
        List<Item>? combine;
        while ((combine = GetCombine()) is null) yield return null;
        items = combine;
        if (items.Count > 0) ShowItems();
    }

    public void CheckNewTarget(int tutorialType) => StartRoutine(WaitForCombine());

    /// <summary>
    /// The pieces of the current step, in the table's order; sets <see cref="tipItem"/>, <see cref="vDirection"/>
    /// and the text box's place. Cells without a piece (or off the board) are left out, and a step whose piece to
    /// move is missing gives an empty list. Without a selected tutorial: the move finder's hint, or null without one.
    /// </summary>
    public List<Item>? GetCombine()
    {
        SetTextTipBottom(true);
        if (LevelManager.THIS is not { } level) return null;
        var selected = Selected(level);
        if (selected <= 0) return AI.THIS?.GetCombine();
        if (TutorialSteps.Find(selected, stepCount) is not { } step) return [];
        if (step.TextAtTop) SetTextTipBottom(false);
        var tip = level.GetItem(step.Tip.x, step.Tip.y, false);
        if (tip is null) return [];
        var found = new List<Item>(step.Cells.Length);
        foreach (var cell in step.Cells)
            if (level.GetItem(cell.x, cell.y, false) is { } piece && !found.Contains(piece))
                found.Add(piece);
        tipItem = tip;
        vDirection = step.Direction;
        return found;
    }

    /// <summary>The pieces of the first plain match one swap would make, plus the two swapped pieces (none when no swap matches).</summary>
    public void FillTutorial(ItemsTypes type = ItemsTypes.NONE)
    {
        items = [];
        items = BonusItemPrediction.IsItemPredicted(type);
    }

    /// <summary>Orders the step's pieces farthest from the first one first, then shows the overlay once per step.</summary>
    public void ShowItems()
    {
        if (items.Count == 0) return;
        var first = items[0].Transform.Position;
        items.Sort((a, b) => Vector3.Distance(b.Transform.Position, first).CompareTo(Vector3.Distance(a.Transform.Position, first)));
        if (!showed) ShowStarsTutorial();
    }

    /// <summary>Shows the overlay with the step's pieces above it, the hand on the piece to move, and limits input to the step.</summary>
    public void ShowStarsTutorial()
    {
        if (tutorial is not null)
        {
            if (_ownViews && Camera.Main is { } camera) tutorial.Transform.Position = camera.Transform.Position with { Z = 0 };
            tutorial.SetActive(true);
        }
        ChangeLayerNum(4);
        showed = true;
        if (tipItem is not { } tip || !IsAlive(tip)) return;
        hand?.Show(tip, vDirection, LevelManager.THIS?.field?.squareWidth ?? 1.2f);
        if (TutorialMove.IsPlayable(tip, vDirection)) LimitInput(tip);
    }

    /// <summary>Lifts the step's pieces onto the "UI" layer (<paramref name="num"/> above 0) or puts them back on "Default".</summary>
    public void ChangeLayerNum(int num)
    {
        foreach (var item in items)
        {
            if (!IsAlive(item)) continue;
            foreach (var renderer in item.sprRenderer)
            {
                renderer.SortingLayerName = num > 0 ? "UI" : "Default";
                renderer.SortingOrder = num + 4;
            }
            if (item.square?.GetComponent<SpriteRenderer>() is not { } cell) continue;
            cell.SortingLayerName = num > 0 ? "UI" : "Default";
            cell.SortingOrder = num > 0 ? num + 3 : 0;
        }
    }

    /// <summary>A touch on the board: closes the overlay and returns the level to <c>Playing</c>.</summary>
    public void DisableTutorial()
    {
        if (showed)
        {
            ChangeLayerNum(0);
            tutorial?.SetActive(false);
            Unsubscribe();
        }
        if (LevelManager.THIS is { GameStatus: GameState.Tutorial } level) level.gameStatus = GameState.Playing;
    }

    /// <summary>Places the text box at the bottom of the screen (<paramref name="bottom"/>) or at the top.</summary>
    public void SetTextTipBottom(bool bottom)
    {
        if (textTip is null || (bottom ? posTextTipDown : posTextTipUp) is not { } place) return;
        textTip.AnchorMin = place.AnchorMin;
        textTip.AnchorMax = place.AnchorMax;
        textTip.OffsetMin = place.OffsetMin;
        textTip.OffsetMax = place.OffsetMax;
        textTip.AnchoredPosition = place.AnchoredPosition;
    }

    /// <summary>The level's tutorial number when it names one, otherwise null.</summary>
    public object? IsTutorialRequirePregeneration() =>
        LevelManager.THIS?.levelData?.selectedTutorial is > 0 and var selected ? selected : null;

    public Item? GetTipItem() => tipItem;

    public Vector3 GetVDirection() => vDirection;

    /// <summary>The world position of each piece of the step, offset by (1, -1, 0).</summary>
    public List<Vector3> GetItemsPositions() => [.. items.Where(IsAlive).Select(i => i.Transform.Position + new Vector3(1, -1, 0))];

    /// <summary>Above every given piece: the highest world y, truncated, plus 2 (the smallest integer for none).</summary>
    public static int FindMaxY(List<Item> list)
    {
        var max = int.MinValue;
        foreach (var item in list)
            if (item.Transform.Position.Y > max) max = (int)item.Transform.Position.Y + 2;
        return max;
    }

    private static int Selected(LevelManager level) => level.levelData?.selectedTutorial ?? 0;

    private void LimitInput(Item tip)
    {
        if (LevelManager.THIS is not { } level) return;
        level.tutorialTime = true;
        foreach (var item in items)
        {
            item.tutorialUsableItem = true;
            item.tutorialUsableItemDirection = item == tip ? vDirection : Vector3.Zero;
            _allowedItems.Add(item);
            if (item.square is { } cell)
            {
                cell.tutorialUsableSquare = true;
                _allowedCells.Add(cell);
            }
        }
    }

    /// <summary>The step's move was made: input is free again and the hand goes.</summary>
    private void StepPerformed() => EndStepView();

    private void EndStepView()
    {
        hand?.Hide();
        if (_allowedItems.Count == 0) return;
        foreach (var item in _allowedItems)
        {
            if (!IsAlive(item)) continue;
            item.tutorialUsableItem = false;
            item.tutorialUsableItemDirection = Vector3.Zero;
        }
        foreach (var cell in _allowedCells)
            if (IsAlive(cell)) cell.tutorialUsableSquare = false;
        _allowedItems.Clear();
        _allowedCells.Clear();
        if (LevelManager.THIS is { } level) level.tutorialTime = false;
    }

    private void Finish(LevelManager level)
    {
        _finished = true;
        Unsubscribe();
        if (level.GameStatus == GameState.Tutorial) level.gameStatus = GameState.Playing;
    }

    /// <summary>A new level, or the map: any step on screen goes, and the next level starts its tutorial from the first step.</summary>
    private void ResetForLevel()
    {
        StopAllRoutines();
        if (showed)
        {
            ChangeLayerNum(0);
            tutorial?.SetActive(false);
        }
        EndStepView();
        items = [];
        stepCount = -1;
        checkStarted = showed = _finished = false;
        Subscribe();
    }

    private void Subscribe()
    {
        tutorial?.SetActive(false);
        if (_subscribed) return;
        _subscribed = true;
        LevelManager.OnWaitForTutorial += Check;
        LevelManager.OnSublevelChanged += Check;
        LevelManager.OnStartPlay += DisableTutorial;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        LevelManager.OnWaitForTutorial -= Check;
        LevelManager.OnSublevelChanged -= Check;
        LevelManager.OnStartPlay -= DisableTutorial;
    }

    private static WaitForSignal TurnEnd() =>
        new(a => LevelManager.OnTurnEnd += new GameStateEvents(a), a => LevelManager.OnTurnEnd -= new GameStateEvents(a));

    private static WaitForSignal SublevelChanged() =>
        new(a => LevelManager.OnSublevelChanged += new GameStateEvents(a), a => LevelManager.OnSublevelChanged -= new GameStateEvents(a));
}
