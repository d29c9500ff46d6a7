using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Hints;

/// <summary>
/// The level's move finder. While the board is idle it looks for one swap that makes a match and shows it as a
/// hint (the pieces play their "tip" animation, again about every 2 s while nothing happens); when no swap is left
/// and nothing can still move it asks the level manager to reshuffle (<see cref="LevelManager.NoMatches"/>). It
/// never changes the board.
/// </summary>
[LuaBound]
public sealed class AI : Behaviour
{
    /// <summary>Seconds the board must stay idle before a scan, and again before the hint plays.</summary>
    public const float IdleSeconds = 1f;

    public bool gotTip;

    public bool allowShowTip;

    public int tipID;

    public int corCount;

    public List<Item> currentPreCombine = [];

    /// <summary>
    /// The way the hint piece moves. Line, cross and bonus-pair hints use screen terms (y = 1 is up, toward row 0);
    /// square hints give the step from the moving piece to its target as (column, row) with rows growing downward.
    /// </summary>
    public Vector3 vDirection;

    public CombineType currentCombineType;

    public Item? tipItem;

    /// <summary>When set, the next scan skips each colour with probability 1/2 (to vary the hint).</summary>
    public bool changeTipAI;

    public int maxRow;

    public int maxCol;

    private readonly BoardSnapshot _snapshot = new();
    private readonly MoveFinder _finder = new();

    /// <summary>The move finder of the running engine (the last one started), or null.</summary>
    public static AI? THIS
    {
        get => Scope.Current is { } ai && IsAlive(ai) ? ai : null;
        private set => Scope.Current = value;
    }

    public Item? TipItem
    {
        get => tipItem;
        set => tipItem = value;
    }

    /// <summary>The last move found, with its cells; null before any.</summary>
    public FoundMove? LastMove { get; private set; }

    protected override void Awake() => THIS = this;

    protected override void Update()
    {
        // A move in progress withdraws the hint being prepared.
        if (LevelManager.THIS is { findMatchesStarted: true }) allowShowTip = false;
    }

    /// <summary>Starts a scan (the level manager calls this when play starts and after each settled move).</summary>
    public void StartScan() => StartRoutine(CheckPossibleCombines());

    /// <summary>The scan loop: waits, finds a move and hands it to the hint, or asks for a reshuffle when none is left.</summary>
    public IEnumerator CheckPossibleCombines()
    {
        yield return new WaitForSeconds(IdleSeconds);
        allowShowTip = true;
        gotTip = false;
        while (LevelManager.THIS is not { GameStatus: GameState.Playing or GameState.Tutorial })
            yield return null;
        var level = LevelManager.THIS;
        if (level.DragBlocked) yield break;
        currentPreCombine = [];
        if (level.field is { } board)
        {
            maxRow = board.fieldData.maxRows;
            maxCol = board.fieldData.maxCols;
            if (FindMove(level, board) is { } move)
            {
                Take(move);
                showTip(currentPreCombine);
                yield break;
            }
            if (!gotTip && MulticolorFallback(board) is { } fallback)
            {
                Take(fallback);
                showTip(currentPreCombine);
            }
            if (!gotTip && !MovableBonusExists(board) && !level.DragBlocked && !BoardMoving(board)) level.NoMatches();
        }
        yield return new WaitForEndOfFrame();
        if (level.DragBlocked) yield return new WaitForSeconds(2);
        StartScan();
    }

    /// <summary>
    /// The first move on <paramref name="board"/> for the level's colours in order, or null. In the tutorial only
    /// marked pieces count.
    /// </summary>
    public FoundMove? FindMove(LevelManager level, FieldBoard board)
    {
        _snapshot.Read(board, level.GameStatus == GameState.Tutorial);
        var colours = Math.Min(level.levelData?.colorLimit ?? 6, BoardSnapshot.MaxColour);
        for (var colour = 0; colour <= colours; colour++)
        {
            if ((_snapshot.ColoursPresent & (1UL << colour)) == 0) continue;
            if (changeTipAI && Engine.Random.Range(0, 2) == 1) continue;
            if (_finder.FindForColour(_snapshot, colour) is { } move) return move;
        }
        return null;
    }

    /// <summary>Whether <paramref name="board"/> has a swap that matches (ignoring the tutorial and the multicolor fallback).</summary>
    public static bool HasMove(FieldBoard board, int colours)
    {
        var snapshot = new BoardSnapshot();
        snapshot.Read(board, false);
        var finder = new MoveFinder();
        for (var colour = 0; colour <= Math.Min(colours, BoardSnapshot.MaxColour); colour++)
            if ((snapshot.ColoursPresent & (1UL << colour)) != 0 && finder.FindForColour(snapshot, colour) is not null)
                return true;
        return false;
    }

    /// <summary>The first ready-made 2 by 2 square of one colour, its pieces upper-left, upper, left, lower-right; or null.</summary>
    public Combine? GetMarmaladeCombines()
    {
        if (LevelManager.THIS?.field is not { } board) return null;
        _snapshot.Read(board, LevelManager.THIS.GameStatus == GameState.Tutorial);
        if (_finder.FindReadySquare(_snapshot) is not { } cells) return null;
        var combine = new Combine();
        foreach (var cell in cells) combine.items.Add(_snapshot.Items[cell]!);
        currentPreCombine = [.. combine.items];
        vDirection = new Vector3(1, 1, 0);
        return combine;
    }

    /// <summary>
    /// The pieces of the first ready-made 2 by 2 square of one colour on <paramref name="board"/> (upper-left,
    /// upper, left, lower-right), or an empty list: the board fill and the reshuffle recolour them, since such a
    /// square would be a marmalade bonus nobody earned. Needs no move finder in the scene.
    /// </summary>
    public static List<Item> ReadySquareOn(FieldBoard board)
    {
        var snapshot = new BoardSnapshot();
        snapshot.Read(board, false);
        return new MoveFinder().FindReadySquare(snapshot) is { } cells ? [.. cells.Select(c => snapshot.Items[c]!)] : [];
    }

    public List<Item> GetCombine() => currentPreCombine;

    /// <summary>Plays the hint on <paramref name="nextMoveItems"/>; nothing in the tutorial (it shows its own hand).</summary>
    public void showTip(List<Item> nextMoveItems)
    {
        if (LevelManager.THIS?.GameStatus == GameState.Tutorial) return;
        StartRoutine(showTipCor(nextMoveItems));
    }

    private IEnumerator showTipCor(List<Item> nextMoveItems)
    {
        changeTipAI = false;
        gotTip = true;
        corCount++;
        var level = LevelManager.THIS;
        if (corCount > 1 || level is null || (level.DragBlocked && !allowShowTip))
        {
            corCount--;
            yield break;
        }
        tipID = level.moveID;
        var lives = nextMoveItems.ConvertAll(i => i.generation);
        yield return new WaitForSeconds(IdleSeconds);
        if (MoveStartedSince(level) || !StillThere(nextMoveItems, lives))
        {
            corCount--;
            yield break;
        }
        foreach (var item in nextMoveItems) TipPulse.Play(item);
        yield return null;
        corCount--;
        StartScan();
    }

    private bool MoveStartedSince(LevelManager level) =>
        (level.DragBlocked && !allowShowTip && tipID != level.moveID) || level.findMatchesStarted;

    private static bool StillThere(List<Item> items, List<int> lives)
    {
        for (var i = 0; i < items.Count; i++)
            if (!IsAlive(items[i]) || !items[i].IsSameLife(lives[i]) || items[i].destroying || items[i].square is null) return false;
        return true;
    }

    private void Take(FoundMove move)
    {
        LastMove = move;
        currentPreCombine = [.. move.Cells.Select(c => _snapshot.Items[c]!)];
        tipItem = _snapshot.Items[move.TipCell];
        vDirection = move.Direction;
        currentCombineType = move.CombineType;
    }

    /// <summary>A lone multicolor piece can always be swapped with a neighbour: hint it with the first one that can move.</summary>
    private FoundMove? MulticolorFallback(FieldBoard board)
    {
        foreach (var item in board.GetItems(false, null, true))
        {
            if (item.currentType != ItemsTypes.MULTICOLOR || item.square is not { } square) continue;
            if (!square.CanGoOut()) return null;
            foreach (var neighbour in square.GetAllNeghborsCross())
            {
                if (neighbour.Item is null) continue;
                if (!neighbour.CanGoOut()) return null;
                var cols = board.fieldData.maxCols;
                var (m, n) = (square.col + cols * square.row, neighbour.col + cols * neighbour.row);
                var direction = new Vector3(neighbour.col - square.col, square.row - neighbour.row, 0);
                return new FoundMove(MoveKind.Multicolor, [n, m], m, m, direction, CombineType.LShape);
            }
            return null;
        }
        return null;
    }

    /// <summary>Bonus pieces (multicolor, marmalade, package, striped) can always be swapped, so a board holding a movable one is not dead.</summary>
    private static bool MovableBonusExists(FieldBoard board)
    {
        foreach (var item in board.GetItems(false, null, true))
            if (item.currentType is >= ItemsTypes.MULTICOLOR and <= ItemsTypes.HORIZONTAL_STRIPED && item.square?.CanGoOut() == true)
                return true;
        return false;
    }

    private static bool BoardMoving(FieldBoard board)
    {
        foreach (var item in board.GetItems())
            if (item.falling || item.destroying) return true;
        return false;
    }

    private sealed class Scope
    {
        private AI? _ai;

        public static AI? Current
        {
            get => Kelvane.Engine.GameEngine.CurrentOrNull?.Services.Find<Scope>()?._ai;
            set
            {
                if (Kelvane.Engine.GameEngine.CurrentOrNull is { } engine) engine.Services.Get(static _ => new Scope())._ai = value;
            }
        }
    }
}
