/*
 * Plays a whole ingredient level on a 4 by 5 board, from a saved archive to the win. Play loads
 * the level and enters the Playing state; ClearBelow then empties the column under an ingredient
 * so that it falls to the bottom row, where the running game counts it. Each step waits on a
 * condition with a time limit, because loading, falling and counting take several frames.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.TargetScripts;

/// <summary>An ingredient level played through: ingredients enter, fall out at the bottom, are counted, and the level is won.</summary>
public sealed class IngredientGoalTests : IDisposable
{
    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    private LevelManager Manager => _world.Manager;

    /// <summary>Loads an ingredient level of <paramref name="wanted"/> ingredients from its archive and starts playing it.</summary>
    private Ingredients Play(int wanted)
    {
        var level = Levels.Plain(4, 5);
        level.target = new TargetContainer { name = "Ingredients", defaultTargets = ["INGREDIENT"] };
        level.subTargetsContainers = [new SubTargetContainer { targetPrefab = "INGREDIENT", count = wanted }];
        // The archive and the OpenLevel number must be in place before PrepareGame, which sets off
        // the loading; the PrePlay entry in the shell's calls shows that the level is ready.
        _world.SaveLevelArchive(level);
        _world.Test.Engine.Preferences.SetInt("OpenLevel", level.levelNum);
        Manager.gameStatus = GameState.PrepareGame;
        Assert.True(_world.Test.RunUntil(() => _world.Shell.Calls.Contains("open PrePlay"), 5));
        Manager.gameStatus = GameState.Playing;
        return Assert.IsType<Ingredients>(Manager.levelData!.GetTargetObject());
    }

    private List<Item> IngredientsOnBoard() =>
        [.. Manager.field!.GetItems(false, null, true).Where(i => i.currentType == ItemsTypes.INGREDIENT)];

    /// <summary>Destroys the pieces below the ingredient in its column, as a bonus clearing them would.</summary>
    private void ClearBelow(Item ingredient)
    {
        // Taken once, before anything is destroyed, so the column and start row stay fixed; from
        // (0, 0), rows 1 to 4 are cleared.
        var cell = ingredient.square!;
        for (var row = cell.row + 1; row < Manager.field!.fieldData.maxRows; row++)
            Manager.field.GetSquare(cell.col, row)!.Item?.DestroyItem(true);
    }

    [Fact]
    public void Ingredients_brought_out_at_the_bottom_are_counted_and_the_last_one_wins_the_level()
    {
        var goal = Play(wanted: 2);
        Assert.True(Manager.collectIngredients);
        var start = IngredientsOnBoard();
        Assert.Equal([(0, 0), (1, 0)], start.Select(i => (i.square!.col, i.square.row)));
        Assert.Equal(2, goal.amount);

        ClearBelow(start[0]);
        Assert.True(_world.Test.RunUntil(() => goal.amount == 1, 10));
        Assert.Equal(1, goal.subTargetContainers[0].count);
        // Waits out the matches that the falling pieces may set off, so the second clearing begins
        // on a settled board in play.
        Assert.True(_world.Test.RunUntil(() => !Manager.findMatchesStarted && Manager.GameStatus == GameState.Playing, 10));
        Assert.False(goal.IsTotalTargetReached());
        // Only the second is left: no new ingredient entered in place of the first.
        Assert.Equal([start[1]], IngredientsOnBoard());

        ClearBelow(start[1]);
        Assert.True(_world.Test.RunUntil(() => Manager.GameStatus == GameState.PreWinAnimations, 10));
        Assert.Equal(0, goal.amount);
        Assert.True(goal.IsTotalTargetReached());
        Assert.Empty(IngredientsOnBoard());
    }
}
