/*
 * Tests how a new board is filled with pieces. Each test describes a level with Levels.Plain and
 * With, builds it through the shared Match3World, and mostly runs frames until the manager reaches
 * WaitForPopup, the point at which the filled board is inspected. CombineManager and
 * AI.ReadySquareOn then act as independent judges of the result. Two tests pass fill: false to
 * stop short of the automatic filling and trigger the later step themselves, through ReGenLevel or
 * GenerateNewItems. The world is disposed after each test because xUnit creates a new instance of
 * the class for each case.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.System.Combiner;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Level;

public class FillingTests : IDisposable
{
    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 5)]
    public void Filling_leaves_no_ready_made_match(int colorLimit, int seed)
    {
        // The seed has to be set before the board is built, because filling draws its colours from
        // the engine's random source. Seeding afterwards would make a failing case impossible to
        // repeat.
        _world.Test.Engine.Random.Seed(seed);
        var board = _world.Board(Levels.Plain(9, 9, colorLimit: colorLimit));

        // RunUntil reports whether the condition came true within the limit, so asserting it
        // separates a board that never settled from one that settled wrongly.
        Assert.True(_world.Test.RunUntil(() => _world.Manager.GameStatus == GameState.WaitForPopup, 5));
        Assert.Empty(new CombineManager().GetCombines(board));
        // A 9 by 9 plain board has 81 cells, so this count proves that no cell was left without a
        // piece.
        Assert.Equal(81, board.GetItems().Count);
        // Colours count from 0, so a limit of 3 permits 0, 1 and 2 only.
        Assert.All(board.GetItems(), i => Assert.InRange(i.color, 0, colorLimit - 1));
        Assert.All(board.GetItems(), i => Assert.True(i.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    public void Filling_leaves_no_ready_made_2_by_2_square_of_one_colour(int colorLimit, int seed)
    {
        _world.Test.Engine.Random.Seed(seed);
        var board = _world.Board(Levels.Plain(9, 9, colorLimit: colorLimit));

        Assert.True(_world.Test.RunUntil(() => _world.Manager.GameStatus == GameState.WaitForPopup, 5));
        // Four equal pieces in a 2 by 2 square contain no line of three, so the square has its own
        // check beside the search for combines.
        Assert.Empty(AI.ReadySquareOn(board));
        Assert.Empty(new CombineManager().GetCombines(board));
    }

    [Fact]
    public void A_board_ready_to_play_moves_the_camera_and_opens_the_pre_play_menu()
    {
        _world.Board(Levels.Plain(5, 5));

        Assert.True(_world.Test.RunUntil(() => _world.Shell.Calls.Contains("open PrePlay"), 5));
        Assert.False(_world.Manager.animStarted);
    }

    [Fact]
    public void Cells_that_hold_blocks_get_their_pieces_as_designed()
    {
        // With takes column then row, the same order as GetSquare below, so (0, 3) here is the
        // cell read back as GetSquare(0, 3).
        var level = Levels.Plain(4, 4)
            .With(0, 3, b => b.block = SquareTypes.BoxBlock)
            .With(1, 3, b => b.block = SquareTypes.SpoonBlock)
            .With(2, 3, b => { b.block = SquareTypes.SpoonBlock; b.item = new ItemForEditor { ItemType = ItemsTypes.PACKAGE, Color = 2 }; })
            .With(3, 3, b => b.item = new ItemForEditor { ItemType = ItemsTypes.INIT_EMPTY })
            .With(3, 2, b => b.item = new ItemForEditor { ItemType = ItemsTypes.NONE, Color = 4 })
            .With(0, 0, b => b.block = SquareTypes.SolidBlock);
        var board = _world.Board(level);

        var box = board.GetSquare(0, 3)!.item!;
        // A box cell is not left null: it gets a HIDE_SLOT item whose scene object is inactive.
        // Code that walks the items must therefore expect such placeholders.
        Assert.Equal(ItemsTypes.HIDE_SLOT, box.currentType);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Equal(ItemsTypes.HIDE_SLOT, board.GetSquare(1, 3)!.item!.currentType);
        var spoon = board.GetSquare(2, 3)!.item!;
        // A designed piece under a spoon keeps its type and colour but can take part in no
        // combine, with or without a bonus. The plain spoon cell above gets only a HIDE_SLOT.
        Assert.Equal((ItemsTypes.PACKAGE, 2, false, false), (spoon.currentType, spoon.color, spoon.Combinable, spoon.CombinableWithBonus));
        Assert.Null(board.GetSquare(3, 3)!.item);
        var designed = board.GetSquare(3, 2)!.item!;
        // An item of type NONE that has a colour still produces a piece: colour 4 is kept and the
        // piece is marked as tutorialItem. INIT_EMPTY, in contrast, leaves the cell's item null.
        Assert.Equal((4, true), (designed.color, designed.tutorialItem));
        Assert.Null(board.GetSquare(0, 0)!.item);
        // The pooler's complaint about a missing template contains "in pool", so its absence shows
        // that each template asked for was found.
        Assert.DoesNotContain(_world.Errors, e => e.Contains("in pool", StringComparison.Ordinal));
    }

    [Fact]
    public void An_obstacle_that_is_a_piece_appears_only_when_the_level_has_loaded()
    {
        var level = Levels.Plain(3, 3).With(1, 1, b => { b.obstacle = SquareTypes.SpiralBlock; b.obstacleLayer = 1; });
        var board = _world.Board(level, fill: false);
        var cell = board.GetSquare(1, 1)!;

        // Before the level has loaded, the obstacle is neither an item nor a sub-square of the
        // cell.
        Assert.Null(cell.item);
        Assert.Empty(cell.subSquares);
        _world.Manager.gameStatus = GameState.Pause;
        RaiseLevelLoaded();
        Assert.Equal(ItemsTypes.SPIRAL, cell.item?.currentType);
        // Loading a second time must not add another spiral, so the board still holds a single
        // item.
        RaiseLevelLoaded();
        Assert.Single(board.GetItems());
    }

    [Fact]
    public void A_marmalade_level_starts_with_exactly_one_marmalade()
    {
        var level = Levels.Plain(6, 6);
        level.enableMarmalade = true;
        var board = _world.Board(level);
        _world.Test.RunUntil(() => _world.Manager.GameStatus == GameState.WaitForPopup, 5);

        Assert.Single(board.GetItems(), i => i.currentType == ItemsTypes.MARMALADE);
        Assert.Empty(new CombineManager().GetCombines(board));
    }

    [Fact]
    public void A_missing_pool_template_is_logged_and_the_cell_stays_empty()
    {
        var level = Levels.Plain(2, 2).With(0, 0, b => b.item = new ItemForEditor { ItemType = ItemsTypes.LAMP });
        // The template is replaced by a bare scene object without an item component, which the
        // pooler has to treat as having no LAMP.
        _world.Pooler.SetTemplate("LAMP", new Kelvane.Engine.Objects.SceneObject("not an item"));
        var board = _world.Board(level, fill: false);
        board.GenerateNewItems(false);

        Assert.Contains("there is no LAMP in pool ", _world.Errors);
        // The null-conditional would give null for a cell without an item, which does not equal
        // NONE. The cell must therefore hold an item object whose type is NONE.
        Assert.Equal(ItemsTypes.NONE, board.GetSquare(0, 0)!.item?.currentType);
    }

    private void RaiseLevelLoaded() => _world.Manager.ReGenLevel();
}
