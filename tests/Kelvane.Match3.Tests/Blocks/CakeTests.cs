/*
 * Builds cakes that span several cells and follows the one count they share. A cell's
 * CakeSquareManager leads through Manager to the managing cell's component, which holds cakeCount,
 * the list of cells and the pictures. A hit on a cake cell, or a piece destroyed beside one,
 * lowers that count and the goal together; at 0 the layers leave all the cells at once. Play sets
 * up the usual cake, and the later tests cover a level read from content and a cell with a bad
 * managing position.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.ContentBuilder.Levels;
using Kelvane.Engine.Drawing;
using Kelvane.Match3.Tests.Level;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Blocks;

/// <summary>A 2 by 2 cake: its cells share one count of cakes, each hit takes one, the last takes the whole cake.</summary>
public sealed class CakeTests : IDisposable
{
    /// <summary>
    /// The managing cell comes first, then the rest row by row. The order matters, since it is
    /// compared with the manager's own list and the tests pick cells by index: 3 is (2, 2).
    /// </summary>
    private static readonly (int Col, int Row)[] s_cake = [(1, 1), (2, 1), (1, 2), (2, 2)];

    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A 4 by 4 board with a cake of <paramref name="layers"/> layers a cell on (1, 1) to (2, 2), managed from (1, 1), and a cake goal.</summary>
    private (FieldBoard Board, Target Goal) Play(int layers = 1)
    {
        var level = Levels.Plain(4, 4);
        foreach (var (col, row) in s_cake)
            level.With(col, row, b =>
            {
                b.block = SquareTypes.CakeSquare;
                b.blockLayer = layers;
                // All four cells name the same managing cell, itself included, which is what joins
                // them into one cake.
                b.subManagerPosition = new Vector2Int(1, 1);
            });
        level.target = new TargetContainer { name = "CakeSquare", defaultTargets = ["CakeSquare"] };
        level.subTargetsContainers = [new SubTargetContainer { targetPrefab = "CakeSquare", count = 1 }];
        level.LoadTargetObject();
        level.InitTargetObjects();
        return (_world.Board(level), level.GetTargetObject()!);
    }

    /// <summary>
    /// Counts the pictures still switched on, as a hit hides a picture by disabling its renderer.
    /// </summary>
    private static int PicturesShown(CakeSquareManager cake) => cake.anims.Count(r => r.Enabled);

    [Fact]
    public void The_cells_of_a_cake_share_its_manager_and_its_count()
    {
        var (board, goal) = Play(layers: 2);
        var cake = board.GetSquare(2, 2)!.GetSubSquare().GetComponent<CakeSquareManager>()!.Manager;
        Assert.True(cake.isManager);
        Assert.Same(board.GetSquare(1, 1)!.subSquares[0].GetComponent<CakeSquareManager>(), cake);
        // Four cells with 2 layers each make 8 cakes, and the goal counts those 8 rather than the
        // 1 given in Play.
        Assert.Equal(8, cake.cakeCount);
        Assert.Equal(s_cake.Select(c => board.GetSquare(c.Col, c.Row)), cake.subCakeSquares);
        Assert.Equal(8, PicturesShown(cake));
        Assert.Equal(8, goal.subTargetContainers[0].count);
        Assert.DoesNotContain(_world.Test.Logs.Entries, e => e.Text.Contains("CakeSquareManager", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_hit_takes_one_cake_and_the_last_takes_the_whole_cake_off_its_cells()
    {
        var (board, goal) = Play();
        var cells = s_cake.Select(c => board.GetSquare(c.Col, c.Row)!).ToList();
        var cake = cells[0].subSquares[0].GetComponent<CakeSquareManager>()!;

        cells[3].DestroyBlock();
        Assert.Equal(3, cake.cakeCount);
        Assert.False(cells[3].subSquares[0].GetComponent<SpriteRenderer>()!.Enabled);
        // This cell's own picture is already gone, but the hit still takes one from the shared
        // count. With the hit on the first cell, the count goes from 3 to 1.
        cells[3].DestroyBlock();
        cells[0].DestroyBlock();
        Assert.Equal((1, 1, 3), (cake.cakeCount, goal.subTargetContainers[0].count, goal.amount));
        Assert.All(cells, c => Assert.Equal(SquareTypes.CakeSquare, c.type));
        Assert.False(goal.IsTotalTargetReached());
        Assert.False(goal.IsTargetReachedSublevel());

        // The fourth hit brings the count to 0. The cell at index 2 was never hit, yet it loses
        // its layer with the others, because the cake goes as a whole.
        cells[1].DestroyBlock();
        Assert.Equal((0, 0, 4), (cake.cakeCount, goal.subTargetContainers[0].count, goal.amount));
        Assert.All(cells, c => Assert.Empty(c.subSquares));
        Assert.All(cells, c => Assert.Equal(SquareTypes.EmptySquare, c.type));
        Assert.True(goal.IsTotalTargetReached());
        Assert.True(goal.IsTargetReachedSublevel());
        // The opened cells can take pieces again, and each must hold one at rest within 5 seconds.
        Assert.True(_world.Test.RunUntil(() => cells.TrueForAll(c => c.Item is { falling: false }), 5));
    }

    [Fact]
    public void Pieces_destroyed_next_to_the_cake_take_one_cake_per_cake_cell_they_touch()
    {
        var (board, _) = Play();
        var cake = board.GetSquare(1, 1)!.subSquares[0].GetComponent<CakeSquareManager>()!;
        _world.Test.RunSeconds(0.5);
        _world.Manager.GameStatus = GameState.Playing;
        // Row 3 lies just under the cake. The piece at (0, 3) touches no cake cell, while those at
        // (1, 3) and (2, 3) touch one each, so the count falls from 4 to 2.
        var below = new[] { board.GetSquare(0, 3)!, board.GetSquare(1, 3)!, board.GetSquare(2, 3)! };
        foreach (var cell in below) cell.Item!.DestroyItem();
        _world.Test.RunSeconds(0.5);
        Assert.Equal(2, cake.cakeCount);
    }

    [Fact]
    public void A_shipped_cake_level_links_each_cake_s_four_cells()
    {
        var file = Path.Combine("content", "mainapp", "archives", "mainapp_honey_level_18", "Level_18" + LevelSource.Suffix);
        var level = LevelJson.Read(ShippedLevelTests.Read(file).Json, file);
        // The goal is prepared before the board is built, in the same order as in Play.
        level.LoadTargetObject();
        level.InitTargetObjects();
        var board = _world.Board(level);
        // Each of a cake's four cells leads to the same manager, so Distinct leaves one entry per
        // cake. Two cakes of 8 give the goal its 16.
        var cakes = board.squaresArray.Where(s => s is not null && s.IsTypeExist(SquareTypes.CakeSquare))
            .Select(s => s!.GetSubSquare().GetComponent<CakeSquareManager>()!.Manager).Distinct().ToList();
        Assert.Equal(2, cakes.Count);
        Assert.All(cakes, c => Assert.Equal((4, 8), (c.subCakeSquares.Count, c.cakeCount)));
        Assert.Equal(16, level.GetTargetObject()!.subTargetContainers[0].count);
    }

    [Fact]
    public void A_cake_cell_whose_managing_cell_holds_no_cake_is_a_cake_of_its_own()
    {
        // Cell (0, 0) is on the board but has no cake to manage this one. The cell then becomes
        // its own manager with a count of 1, logs the bad position, and is cleared by a single
        // hit.
        var level = Levels.Plain(3, 3).With(2, 2, b => { b.block = SquareTypes.CakeSquare; b.subManagerPosition = new Vector2Int(0, 0); });
        var board = _world.Board(level);
        var cake = board.GetSquare(2, 2)!.subSquares[0].GetComponent<CakeSquareManager>()!;
        Assert.True(cake.isManager);
        Assert.Equal(1, cake.cakeCount);
        Assert.Contains(_world.Test.Logs.Entries, e => e.Text.Contains("Square_2_2: its managing cell (0, 0) holds no cake", StringComparison.Ordinal));
        board.GetSquare(2, 2)!.DestroyBlock();
        Assert.Empty(board.GetSquare(2, 2)!.subSquares);
    }
}
