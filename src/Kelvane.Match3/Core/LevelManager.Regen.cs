using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Tweens;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>
    /// Called by the move finder when no move is left: while playing it blocks input, shows "no more matches",
    /// enters <c>RegenLevel</c> (without side effects) and reshuffles after 1 s. A level that never reshuffles
    /// cannot go on, so it is lost.
    /// </summary>
    public void NoMatches()
    {
        if (field is not { } board || GameStatus != GameState.Playing) return;
        if (board.fieldData.noRegenLevel)
        {
            LoseWithoutMoves("no move is left and the level does not reshuffle");
            return;
        }
        StartRoutine(NoMatchesCor());
    }

    /// <summary>Reshuffles the board's colours; raises <see cref="OnLevelLoaded"/>.</summary>
    public void ReGenLevel()
    {
        DragBlocked = true;
        StartRoutine(RegenMatches(false));
        Raise(Events.OnLevelLoaded, nameof(OnLevelLoaded));
    }

    /// <summary>
    /// The reshuffle: new colours (unless only falling), pieces hidden while ready-made matches and 2 by 2 squares
    /// of one colour are recoloured away, then the pre-level boosts, input open again, <c>Playing</c> back, and
    /// every piece grown in 0.3 s.
    /// </summary>
    public IEnumerator RegenMatches(bool onlyFalling = false)
    {
        if (GameStatus == GameState.RegenLevel) yield return new WaitForSeconds(0.5f);
        if (field is not { } board) yield break;
        if (onlyFalling) this.onlyFalling = true;
        else if (!RegenItemsWithMove(board)) yield break;
        foreach (var item in board.GetItems()) item.Hide(true);
        yield return new WaitForFixedUpdate();
        for (var pass = 0; ; pass++)
        {
            yield return WaitWhileFall();
            var groups = ReadyMadeGroups(board);
            yield return new WaitForEndOfFrame();
            if (groups.Count == 0 || pass >= FieldBoard.MaxDeleteMatchesPasses) break;
            foreach (var group in groups)
                foreach (var item in group)
                    item.GenColor();
        }
        SetPreBoosts();
        if (!onlyFalling) DragBlocked = false;
        this.onlyFalling = false;
        if (GameStatus == GameState.RegenLevel) gameStatus = GameState.Playing;
        yield return new WaitForEndOfFrame();
        foreach (var item in board.GetItems())
        {
            var scale = item.Transform.LocalScale;
            item.Transform.LocalScale = Vector3.Zero;
            item.Transform.ScaleTo(scale, 0.3f);
        }
        board.ShowItems();
    }

    private IEnumerator NoMatchesCor()
    {
        DragBlocked = true;
        sounds.PlayOneShot("noMatch");
        NoMoreMatches?.SetActive(true);
        GameStatus = GameState.RegenLevel;
        yield return new WaitForSeconds(1);
        ReGenLevel();
    }
}
