/*
 * Plays one drag on a fixed 9 by 9 board and checks that the whole cascade counts as a single
 * turn. The test watches the board until the static OnTurnEnd event fires, telling rounds apart by
 * the gaps between destructions. It then waits for quiet, so a second, late turn end would still
 * be counted.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Swapping;

/// <summary>A move whose falling pieces keep making matches settles once, at the end of the last round.</summary>
public sealed class CascadeTests
{
    /// <summary>A seeded board on which dragging (6, 4) down sets off three rounds of matches.</summary>
    internal static readonly string[] CascadingBoard =
    [
        "0 2 4 2 3 4 0 2 1",
        "1 0 1 2 1 4 4 3 1",
        "1 0 4 0 4 2 3 0 0",
        "3 3 2 1 1 2 0 1 3",
        "4 0 2 2 1 4 3 1 2",
        "1 4 4 2 3 3 0 4 4",
        "3 3 4 0 0 1 3 0 3",
        "3 0 1 1 4 3 3 1 3",
        "1 0 2 3 3 2 1 4 0",
    ];

    internal const int CascadingSeed = 1064;

    [Fact]
    public void A_cascade_of_three_rounds_settles_with_the_turn_ended_once()
    {
        using var board = new PlayBoard(CascadingSeed, CascadingBoard);
        Assert.Empty(board.Level.CombineManager.GetCombines(board.Board));
        var turns = 0;
        var turnEndedAt = new List<int>();
        void OnTurn()
        {
            turns++;
            turnEndedAt.Add(board.Test.Engine.Time.FrameCount);
        }
        LevelManager.OnTurnEnd += OnTurn;
        try
        {
            var waves = 0;
            // Starts well in the past so that the first destroyed piece opens round one.
            var lastDestroyAt = -10f;
            var seen = new HashSet<Item>();
            // The 3 from (6, 4) lands on (6, 5) and completes 3 3 3 both in row 5 and in column 6.
            board.Drag(6, 4, 0, 1);
            Assert.True(board.Test.RunUntil(() =>
            {
                var now = board.Test.Engine.Time.Time;
                foreach (var item in board.Board.GetItems())
                    if (item.destroying && seen.Add(item))
                    {
                        // A newly destroyed piece more than 0.15 s after the latest one before it
                        // opens a new round; seen keeps a piece from counting again on later
                        // checks.
                        if (now - lastDestroyAt > 0.15f) waves++;
                        lastDestroyAt = now;
                    }
                return turns > 0;
            }, 20));
            Assert.True(waves >= 3, "rounds: " + waves);
            Assert.True(board.RunUntilQuiet(), board.Describe());
            Assert.Equal(1, turns);
            Assert.Equal(24, board.Level.levelData!.limit);
            Assert.False(board.Level.DragBlocked);
            Assert.Empty(board.Level.CombineManager.GetCombines(board.Board));
            Assert.Equal(81, board.Board.GetItems().Count);
        }
        finally
        {
            LevelManager.OnTurnEnd -= OnTurn;
        }
    }
}
