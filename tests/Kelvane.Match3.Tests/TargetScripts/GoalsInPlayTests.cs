/*
 * Sets a goal on a prepared board, makes one drag, and waits for the level to enter
 * PreWinAnimations. The goal is loaded and initialised after the board is built, but must be in
 * place before the drag that it counts. Drag moves the 1 at (1, 3) up into row 2, which becomes 0
 * 1 1 1.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.TargetScripts;

/// <summary>Goals counted by a real move: the swap of (1, 3) upward matches three pieces of colour 1 and wins the level.</summary>
public sealed class GoalsInPlayTests
{
    public static TheoryData<string, string> Goals => new()
    {
        { "CollectItems", "Item1" },
        { "Stars", "" },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void A_move_that_reaches_the_goal_wins_the_level(string kind, string template)
    {
        using var board = new PlayBoard(5, ["3 4 3 4", "4 2 0 3", "0 2 1 1", "3 1 4 2"]);
        var level = board.Level.levelData!;
        // Low enough for that single match to reach the third star threshold.
        level.star3 = 30;
        level.target = new TargetContainer { name = kind, defaultTargets = template.Length > 0 ? [template] : [] };
        level.subTargetsContainers = template.Length > 0 ? [new SubTargetContainer { targetPrefab = template, count = 3 }] : [];
        level.LoadTargetObject();
        level.InitTargetObjects();
        var goal = level.GetTargetObject()!;
        Assert.False(goal.IsTotalTargetReached());

        board.Drag(1, 3, 0, -1);
        Assert.True(board.Test.RunUntil(() => board.Level.GameStatus == GameState.PreWinAnimations, 10), board.Describe());
        Assert.True(goal.IsTotalTargetReached());
        if (template.Length > 0) Assert.Equal((0, 0), (goal.amount, goal.subTargetContainers[0].count));
    }
}
