/*
 * Repeats a hint of the falling directions, one squaresGroup at a time, while the game is idle.
 * RestartIdleFlow stops the previous routine before starting another, and IdleFlow ends by itself
 * when there is nothing to show. GameStatus and findMatchesStarted hold back the start of each
 * round.
 */
using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    private Routine? _idleFlow;

    /// <summary>
    /// Restarts the idle flow animation that shows which way pieces fall; a board whose cells all flow the same
    /// way shows none.
    /// </summary>
    private void RestartIdleFlow()
    {
        StopRoutine(_idleFlow);
        _idleFlow = StartRoutine(IdleFlow());
    }

    private IEnumerator IdleFlow()
    {
        // The board is captured once, so a change of field is seen only after RestartIdleFlow runs
        // again.
        if (field is not { } board) yield break;
        var cells = board.Cells().ToList();
        if (cells.Count == 0 || cells.TrueForAll(c => c.direction == cells[0].direction)) yield break;
        while (true)
        {
            yield return new WaitForSeconds(3);
            while (GameStatus != GameState.Playing || findMatchesStarted)
            {
                yield return new WaitForSeconds(1);
                yield return new WaitForSeconds(3);
            }
            var groups = board.GetItems(false, null, true)
                .Where(i => i.square is not null)
                .GroupBy(i => i.square!.squaresGroup)
                .OrderByDescending(g => g.Max(i => i.square!.orderInSequence));
            foreach (var group in groups)
            {
                // Filtered when the group's turn comes, because pieces may have started destroying
                // while earlier groups animated.
                var moving = group.Where(i => !i.destroying).ToList();
                if (moving.Count == 0) continue;
                var finished = false;
                moving[0].DirectionAnimation(() => finished = true);
                for (var i = 1; i < moving.Count; i++) moving[i].DirectionAnimation(null);
                // Only the first piece reports back, so its callback paces the whole group.
                yield return new WaitUntil(() => finished);
            }
            yield return new WaitForSeconds(1);
        }
    }
}
