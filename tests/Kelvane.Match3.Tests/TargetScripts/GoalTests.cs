/*
 * Puts each kind of goal on a 3 by 3 or 4 by 4 board and drives it directly, without playing
 * moves. Play shapes the level, loads and initialises the goal, and only then has Match3World
 * build the filled board; tests destroy blocks or hand pieces and squares to the goal and read its
 * numbers. The direction of amount differs by kind: block goals count up what was destroyed, while
 * collected items and ingredients count down what is left. xUnit makes a new instance for each
 * case, so each has its own world.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.TargetScripts;

/// <summary>Each goal kind on a small board: its starting count, how destruction counts down, and when it is reached.</summary>
public sealed class GoalTests : IDisposable
{
    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A 4 by 4 level whose goal is <paramref name="kind"/> with one sub goal per template, then its board.</summary>
    private (LevelData Level, FieldBoard Board, Target Goal) Play(string kind, string[] templates, Action<LevelData>? design = null, int count = 1)
    {
        var level = Levels.Plain(4, 4);
        // The cells are edited first, so both the goal and the board are set up from the finished
        // layout.
        design?.Invoke(level);
        level.target = new TargetContainer { name = kind, defaultTargets = [.. templates] };
        level.subTargetsContainers = [.. templates.Select(t => new SubTargetContainer { targetPrefab = t, count = count })];
        level.LoadTargetObject();
        level.InitTargetObjects();
        var board = _world.Board(level);
        return (level, board, level.GetTargetObject()!);
    }

    [Theory]
    [InlineData("BoxBlock", SquareTypes.BoxBlock)]
    [InlineData("RopeBlock", SquareTypes.RopeBlock)]
    [InlineData("SpoonBlock", SquareTypes.SpoonBlock)]
    [InlineData("SolidBlock", SquareTypes.SolidBlock)]
    [InlineData("SugarSquare", SquareTypes.SugarSquare)]
    public void A_block_goal_counts_each_registered_layer_and_is_reached_when_no_layer_is_left(string kind, SquareTypes type)
    {
        var cells = new[] { (0, 1), (1, 1), (2, 2) };
        var (_, board, goal) = Play(kind, [kind], level =>
        {
            foreach (var (c, r) in cells) level.With(c, r, b => { b.block = type; b.blockLayer = 2; });
        });
        Assert.IsType(Target.Kinds[kind]().GetType(), goal);
        // Three cells with two layers each give 6; the count of 1 that Play passes in does not
        // show in the result.
        Assert.Equal(6, goal.subTargetContainers[0].count);
        Assert.False(goal.IsTotalTargetReached());

        // One layer goes from (0, 1), while (3, 3) has no block and must change nothing: 6 becomes
        // 5.
        board.GetSquare(0, 1)!.DestroyBlock();
        board.GetSquare(3, 3)!.DestroyBlock();
        Assert.Equal(5, goal.subTargetContainers[0].count);
        Assert.Equal(1, goal.amount);

        // Takes one more layer from each cell, 5 down to 2, which clears (0, 1) and leaves one
        // layer on (1, 1) and one on (2, 2).
        foreach (var (c, r) in cells)
        {
            board.GetSquare(c, r)!.DestroyBlock();
            Assert.False(goal.IsTotalTargetReached());
        }
        board.GetSquare(1, 1)!.DestroyBlock();
        Assert.False(goal.IsTotalTargetReached());
        Assert.False(goal.IsTargetReachedSublevel());
        board.GetSquare(2, 2)!.DestroyBlock();
        Assert.True(goal.IsTotalTargetReached());
        Assert.True(goal.IsTargetReachedSublevel());
        Assert.Equal((0, 6), (goal.subTargetContainers[0].count, goal.amount));
    }

    [Fact]
    public void A_block_layer_without_its_sub_goal_is_logged_and_not_counted()
    {
        // The only sub goal is for SomethingElse, so the block finds no match: an error is logged,
        // the count is 0 and the block's sub square gets no TargetComponent.
        var (_, _, goal) = Play("BoxBlock", ["SomethingElse"], level => level.With(1, 1, b => { b.block = SquareTypes.BoxBlock; b.blockLayer = 1; }));
        Assert.Contains(_world.Errors, e => e == "Check Target Editor for BoxBlock");
        Assert.Equal(0, goal.subTargetContainers[0].count);
        Assert.Null(_world.Manager.field!.GetSquare(1, 1)!.subSquares[0].GetComponent<TargetComponent>());
    }

    [Fact]
    public void An_unknown_goal_kind_is_logged_and_the_level_plays_without_a_goal()
    {
        var level = Levels.Plain(3, 3);
        // Names a class that exists but is not a goal, so a lookup that accepted any type name
        // would be caught here.
        level.target = new TargetContainer { name = "HoneyDrops.Scripts.Core.LevelManager" };
        level.LoadTargetObject();
        level.InitTargetObjects();
        Assert.Null(level.GetTargetObject());
        Assert.Contains(_world.Errors, e => e.Contains("unknown goal kind \"HoneyDrops.Scripts.Core.LevelManager\"", StringComparison.Ordinal));
        _world.Board(level);
        _world.Manager.CheckWinLose();
        // The first error is the unknown kind; building the board and checking for a win with no
        // goal must add none.
        Assert.Empty(_world.Errors.Skip(1));
    }

    [Fact]
    public void Every_kind_of_the_catalogue_is_one_of_the_ten_goal_classes()
    {
        Assert.Equal(10, Target.Kinds.Count);
        foreach (var (name, make) in Target.Kinds) Assert.Equal(name, make().GetType().Name);
    }

    [Fact]
    public void Collecting_counts_pieces_of_the_listed_colour_only()
    {
        var (_, board, goal) = Play("CollectItems", ["Item1"], count: 2);
        Assert.Equal(2, goal.amount);
        var pieces = board.GetItems();
        foreach (var p in pieces) p.color = 2;
        pieces[0].color = 1;
        pieces[1].color = 1;
        goal.CheckItems([pieces[2]]);
        Assert.Equal(2, goal.amount);
        goal.CheckItems([pieces[0]]);
        Assert.False(goal.IsTotalTargetReached());
        // One piece is still wanted but two of colour 1 are reported, pieces[0] for the second
        // time; the amount must end at 0, not below.
        goal.CheckItems([pieces[1], pieces[0]]);
        Assert.Equal(0, goal.amount);
        Assert.Equal(0, goal.subTargetContainers[0].count);
        Assert.True(goal.IsTotalTargetReached());
    }

    [Fact]
    public void Jelly_is_reached_when_it_covers_every_playable_cell()
    {
        var (_, board, goal) = Play("JellyBlock", ["JellyBlock"], level =>
        {
            level.With(3, 3, b => b.block = SquareTypes.NONE);
            // Covers rows 0 to 2 plus (0, 3) and (1, 3), 14 cells; with (3, 3) removed 15 are
            // playable, so (2, 3) alone is missing.
            for (var i = 0; i < 14; i++) level.With(i % 4, i / 4, b => { b.block = SquareTypes.JellyBlock; b.blockLayer = 1; });
        });
        goal.CheckSquares([]);
        Assert.Equal(1, goal.subTargetContainers[0].count);
        Assert.False(goal.IsTotalTargetReached());
        board.GetSquare(2, 3)!.CreateObstacle(SquareTypes.JellyBlock, 1);
        goal.CheckSquares([board.GetSquare(2, 3)!]);
        Assert.Equal(0, goal.subTargetContainers[0].count);
        Assert.True(goal.IsTotalTargetReached());
        Assert.True(goal.IsTargetReachedSublevel());
    }

    [Fact]
    public void Stars_are_reached_at_the_third_threshold()
    {
        var (level, _, goal) = Play("Stars", []);
        // One point below the threshold is not enough; reaching it exactly is.
        LevelManager.Score = level.star3 - 1;
        Assert.False(goal.IsTotalTargetReached());
        LevelManager.Score = level.star3;
        Assert.True(goal.IsTotalTargetReached());
    }

    [Fact]
    public void An_ingredient_resting_on_the_bottom_row_is_collected()
    {
        var (_, board, goal) = Play("Ingredients", ["INGREDIENT"], count: 2);
        Assert.Equal(2, goal.destAmount);
        var high = board.GetSquare(1, 1)!.GenItem(false, ItemsTypes.INGREDIENT);
        // Row 3 is the bottom of the 4 by 4 board, so of the two only this one can be collected,
        // and amount goes from 2 to 1.
        var low = board.GetSquare(2, 3)!.GenItem(false, ItemsTypes.INGREDIENT);
        goal.CheckTargetItemsAfterDestroy();
        Assert.Equal(1, goal.amount);
        Assert.True(low!.destroying || !low.SceneObject.ActiveSelf || low.square is null);
        Assert.False(high!.destroying);
        Assert.False(goal.IsTotalTargetReached());
        Assert.True(goal.IsIngredientRequire());
    }

    [Fact]
    public void An_ingredient_level_fills_its_board_with_only_as_many_ingredients_as_are_to_collect()
    {
        // Must be set before Play, which fills the board.
        _world.Manager.collectIngredients = true;
        var (_, board, _) = Play("Ingredients", ["INGREDIENT"], level => level.With(2, 1, b => b.item = new ItemForEditor { ItemType = ItemsTypes.INGREDIENT }), count: 2);
        var ingredients = board.GetItems().Where(i => i.currentType == ItemsTypes.INGREDIENT).ToList();
        // The one placed at (2, 1) counts toward the 2, so the fill adds just one more and the
        // other 16 - 2 = 14 cells get plain pieces.
        Assert.Equal(2, ingredients.Count);
        Assert.Contains(ingredients, i => i.square == board.GetSquare(2, 1));
        Assert.Equal(14, board.GetItems().Count(i => i.currentType == ItemsTypes.NONE));
    }
}
