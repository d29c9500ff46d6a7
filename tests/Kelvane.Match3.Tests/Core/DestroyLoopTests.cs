/*
 * Runs LevelManager.FindMatches on real pieces and steps time until findMatchesStarted drops. One
 * test starts from a ready match and follows it through refill; the other starts from a board with
 * none and expects a single pass.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Core;

/// <summary>The destroy loop driving the real pieces: destroy, fall, refill and match again until the board is quiet.</summary>
public class DestroyLoopTests
{
    [Fact]
    public void A_ready_match_is_destroyed_the_board_refills_and_the_turn_ends_once()
    {
        using var play = new PlayBoard(
            "1 2 3 4",
            "2 3 4 1",
            "0 0 0 2",
            "3 4 1 3");
        var turns = 0;
        // The handler is kept in a variable so that the same delegate can be removed again; the
        // event is static and would otherwise go on holding it.
        GameStateEvents counted = () => turns++;
        LevelManager.OnTurnEnd += counted;

        play.Level.FindMatches();
        Assert.True(play.Level.findMatchesStarted);
        // A call while the loop is running only asks it to look again, so a second loop does not
        // start and the turn ends once.
        play.Level.FindMatches();
        Assert.True(play.Level.checkMatchesAgain);
        Assert.True(play.Test.RunUntil(() => !play.Level.findMatchesStarted, 20));
        LevelManager.OnTurnEnd -= counted;

        Assert.Equal(1, turns);
        Assert.True(LevelManager.Score >= 30);
        Assert.Equal(16, play.Board.GetItems().Count);
        Assert.Empty(new CombineManager().GetCombines(play.Board));
        Assert.False(play.Level.checkMatchesAgain);
        // At least two passes are needed: one destroys the row of 0s, and a later one finds
        // nothing left.
        Assert.InRange(play.Level.destLoopIterations, 2, LevelManager.ForcedDestroyPass);
    }

    [Fact]
    public void A_quiet_board_settles_at_once_and_reopens_input()
    {
        using var play = new PlayBoard(
            "1 2 3",
            "2 3 1",
            "3 1 2");
        // Input is blocked by hand so that its reopening by the loop can be seen.
        play.Level.DragBlocked = true;

        play.Level.FindMatches();
        play.Test.RunUntil(() => !play.Level.findMatchesStarted, 5);

        Assert.False(play.Level.DragBlocked);
        Assert.Equal(1, play.Level.destLoopIterations);
        Assert.Equal("1 2 3 / 2 3 1 / 3 1 2", string.Join(" / ", play.Picture()));
    }
}
