using System.Collections;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The destroy loop that follows every move: destroy what is marked, wait for destruction, falling, flights and
/// bonuses to end, look for new matches, and repeat until the board is quiet. The steps that destroy, let fall and
/// mark matches are the hooks <see cref="WaitForDestroyPipeline"/>, <see cref="WaitWhileDestroying"/>,
/// <see cref="WaitWhileFall"/> and <see cref="MarkMatches"/>, defined beside the item, falling and matching code.
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>Passes after which every found match is destroyed in the same pass, so a move always ends.</summary>
    public const int ForcedDestroyPass = 11;

    /// <summary>Pieces flying to the goal panel; the loop waits until none is left.</summary>
    public int itemsFlyingToTarget;

    /// <summary>Multicolor bonuses at work; the loop waits until none is left.</summary>
    public int multicolorsWorking;

    /// <summary>Marmalade flights on their way; the loop waits until none is left.</summary>
    public int marmaladesFlying;

    /// <summary>Runs the destroy loop, or asks the running one for another pass.</summary>
    public void FindMatches()
    {
        if (findMatchesStarted)
        {
            checkMatchesAgain = true;
            return;
        }
        StartRoutine(FallingDown());
    }

    /// <summary>Waits 0.2 s, then <see cref="FindMatches"/>.</summary>
    public IEnumerator FindMatchDelay()
    {
        yield return new WaitForSeconds(0.2f);
        FindMatches();
    }

    /// <summary>
    /// The destroy loop. Each pass destroys the items marked <c>destroyNext</c>, waits for destruction, blockers,
    /// falling, goal flights, multicolor bonuses and marmalade flights, then scans for matches; from pass
    /// <see cref="ForcedDestroyPass"/> on, every match is destroyed at once (one random piece keeping the bonus).
    /// When the board is quiet the move ends: praise for a combo above 2, input reopens, and in <c>Playing</c> the
    /// move finder starts and <see cref="OnTurnEnd"/> and <see cref="CheckWinLose"/> follow.
    /// </summary>
    public IEnumerator FallingDown()
    {
        findMatchesStarted = true;
        thrivingBlockDestroyed = false;
        combo = 0;
        StopItemAnimations();
        destLoopIterations = 0;
        while (true)
        {
            checkMatchesAgain = false;
            destLoopIterations++;
            if (field is not { } board) break;
            var marked = MarkedItems(board);
            if (marked.Count > 0) yield return WaitForDestroyPipeline(marked);
            yield return WaitWhileDestroying();
            yield return _whileFallStopped ??= new WaitWhile(() => StopFall.Count > 0);
            yield return WaitWhileFall();
            yield return _whileFlyingToTarget ??= new WaitWhile(() => itemsFlyingToTarget > 0);
            yield return _whileMulticolorsWork ??= new WaitWhile(() => multicolorsWorking > 0);
            yield return _whileMarmaladesFly ??= new WaitWhile(() => marmaladesFlying > 0);
            var combines = CombineManager.GetCombines(board, ItemsTypes.NONE).FindAll(c => c.items.Count > 0);
            if (combines.Count > 0)
            {
                if (destLoopIterations >= ForcedDestroyPass) ForceDestroy(combines);
                else MarkMatches(combines);
                yield return null;
                continue;
            }
            if (board.DestroyingItemsExist() || HasFillableEmptyCells(board) || checkMatchesAgain)
            {
                yield return null;
                continue;
            }
            break;
        }
        SettleMove();
    }

    private void SettleMove()
    {
        if (combo > 2 && GameStatus == GameState.Playing)
        {
            ShowPraise();
            combo = 0;
            Raise(Events.OnCombo, nameof(OnCombo));
        }
        DragBlocked = false;
        findMatchesStarted = false;
        checkMatchesAgain = false;
        if (GameStatus != GameState.Playing) return;
        StartMoveFinder();
        if (GameStatus == GameState.Playing && itemsFlyingToTarget == 0)
        {
            Raise(Events.OnTurnEnd, nameof(OnTurnEnd));
            CheckWinLose();
        }
    }

    private void ForceDestroy(List<Combine> combines)
    {
        foreach (var combine in combines)
        {
            var keeper = combine.items[Engine.Random.Range(0, combine.items.Count)];
            keeper.NextType = combine.nextType;
            foreach (var item in combine.items) item.destroyNext = true;
        }
    }

    private void ShowPraise()
    {
        if (gratzWords.Length == 0) return;
        foreach (var word in gratzWords) word.SetActive(false);
        gratzWords[Engine.Random.Range(0, gratzWords.Length)].SetActive(true);
    }

    /// <summary>Whether an empty cell is left that the flow can still fill (its sequence is open to an enter cell).</summary>
    private static bool HasFillableEmptyCells(FieldBoard board)
    {
        foreach (var square in board.squaresArray)
            if (square is { item: null } && !square.IsNone() && square.CanGoInto() && square.linkedEnterSquare && !square.IsHaveSolidAbove())
                return true;
        return false;
    }

    /// <summary>
    /// The board's pieces marked for this pass and not yet being destroyed, in a fresh list only when there are
    /// some: most passes of a move find none, and a pass runs every frame while pieces fall.
    /// </summary>
    private static List<Item> MarkedItems(FieldBoard board)
    {
        List<Item>? marked = null;
        foreach (var square in board.squaresArray)
            if (square?.item is { destroyNext: true, destroying: false } item) (marked ??= []).Add(item);
        return marked ?? s_noItems;
    }

    private static readonly List<Item> s_noItems = [];

    private WaitWhile? _whileFallStopped;
    private WaitWhile? _whileFlyingToTarget;
    private WaitWhile? _whileMulticolorsWork;
    private WaitWhile? _whileMarmaladesFly;

    /// <summary>Stops the items' idle animations at the start of the loop.</summary>
    partial void StopItemAnimations();
}
