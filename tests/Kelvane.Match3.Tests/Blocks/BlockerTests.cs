/*
 * Hits cells and pieces on small boards and checks which block layers, pieces and goal counts
 * change. The layer tests call DestroyBlock directly on a board from the shared Match3World, while
 * the others build a PlayBoard from rows of tokens, and some of those drag a piece to make a real
 * match. Coordinates are (column, row), with row 0 as the first token row. Timing matters in
 * several tests: a hit mark can make a cell ignore a second hit, and protection for a move lasts
 * until the turn ends.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Match3.Tests.Items;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Blocks;

/// <summary>Hits on block layers: the order layers go in, what the goal counts, and what a match hits around it.</summary>
public sealed class BlockerTests : IDisposable
{
    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A filled 4 by 4 board whose cell (1, 1) is designed by <paramref name="design"/>, with a goal of <paramref name="goalKind"/>.</summary>
    private (FieldBoard Board, Target Goal) Play(string goalKind, Action<SquareBlocks> design)
    {
        // The goal is loaded and initialised before the board is built, and read back afterwards.
        // The count of 1 given here is not the number that the tests compare: a goal whose kind is
        // not on the board stands at 0, and two layers of its kind leave 1 after the first hit.
        var level = Levels.Plain(4, 4).With(1, 1, design);
        level.target = new TargetContainer { name = goalKind, defaultTargets = [goalKind] };
        level.subTargetsContainers = [new SubTargetContainer { targetPrefab = goalKind, count = 1 }];
        level.LoadTargetObject();
        level.InitTargetObjects();
        return (_world.Board(level), level.GetTargetObject()!);
    }

    /// <summary>
    /// The number of kinds in a row is also the number of hits. Take one SugarSquare layer under
    /// two SolidBlock layers: hits one and two remove the obstacle and hit three removes the sugar,
    /// so a SugarSquare goal reads 1 1 0 and a SolidBlock goal reads 1 0 0. UndestrBlock and
    /// JellyBlock stay however often they are hit here, so their rows repeat the same kind.
    /// </summary>
    public static TheoryData<string, SquareTypes, int, SquareTypes, int, string, string> Layers => new()
    {
        // goal kind, block, its layers, obstacle, its layers, the cell's kind after each hit, the goal's count after each hit
        { "SugarSquare", SquareTypes.SugarSquare, 2, SquareTypes.NONE, 0, "SugarSquare EmptySquare", "1 0" },
        { "BoxBlock", SquareTypes.BoxBlock, 2, SquareTypes.NONE, 0, "BoxBlock EmptySquare", "1 0" },
        { "RopeBlock", SquareTypes.RopeBlock, 2, SquareTypes.NONE, 0, "RopeBlock EmptySquare", "1 0" },
        { "SpoonBlock", SquareTypes.SpoonBlock, 2, SquareTypes.NONE, 0, "SpoonBlock EmptySquare", "1 0" },
        { "SolidBlock", SquareTypes.SolidBlock, 2, SquareTypes.NONE, 0, "SolidBlock EmptySquare", "1 0" },
        { "SugarSquare", SquareTypes.SugarSquare, 1, SquareTypes.SolidBlock, 2, "SolidBlock SugarSquare EmptySquare", "1 1 0" },
        { "SolidBlock", SquareTypes.SugarSquare, 1, SquareTypes.SolidBlock, 2, "SolidBlock SugarSquare EmptySquare", "1 0 0" },
        { "BoxBlock", SquareTypes.WireBlock, 1, SquareTypes.NONE, 0, "EmptySquare", "0" },
        { "BoxBlock", SquareTypes.ThrivingBlock, 1, SquareTypes.NONE, 0, "EmptySquare", "0" },
        { "BoxBlock", SquareTypes.UndestrBlock, 1, SquareTypes.NONE, 0, "UndestrBlock UndestrBlock", "0 0" },
        { "BoxBlock", SquareTypes.JellyBlock, 1, SquareTypes.NONE, 0, "JellyBlock JellyBlock", "0 0" },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Each_blocker_loses_its_layers_top_first_and_its_goal_counts_each_removed_layer(
        string goalKind, SquareTypes block, int blockLayers, SquareTypes obstacle, int obstacleLayers, string kinds, string counts)
    {
        var (board, goal) = Play(goalKind, b =>
        {
            b.block = block;
            b.blockLayer = blockLayers;
            b.obstacle = obstacle;
            b.obstacleLayer = obstacleLayers;
        });
        var cell = board.GetSquare(1, 1)!;
        var seen = new List<string>();
        var left = new List<int>();
        // No time runs between these hits, and in the layered rows each one still takes a layer.
        // That holds because destLoopIterations is left alone here; the next test sets it and gets
        // a different result.
        foreach (var _ in kinds.Split(' '))
        {
            cell.DestroyBlock();
            seen.Add(cell.type.ToString());
            left.Add(goal.subTargetContainers[0].count);
        }
        Assert.Equal(kinds, string.Join(' ', seen));
        Assert.Equal(counts, string.Join(' ', left));
    }

    [Fact]
    public void A_cell_hit_twice_in_one_pass_of_the_destroy_loop_loses_one_layer_only()
    {
        var (board, goal) = Play("SugarSquare", b => { b.block = SquareTypes.SugarSquare; b.blockLayer = 3; });
        var cell = board.GetSquare(1, 1)!;
        // With the loop count set, the first hit marks the cell and the second is ignored, so
        // three layers become 2 and the goal's amount becomes 1, not 2.
        _world.Manager.destLoopIterations = 1;
        cell.DestroyBlock();
        cell.DestroyBlock();
        Assert.Equal(2, cell.subSquares.Count);
        Assert.Equal(1, goal.amount);

        // The extra 0.1 s takes the clock clearly past the end of the hit mark, after which the
        // same cell can lose its next layer, going from 2 to 1.
        _world.Test.RunSeconds(Square.HitMarkSeconds + 0.1);
        cell.DestroyBlock();
        Assert.Single(cell.subSquares);
    }

    [Fact]
    public void A_match_takes_a_layer_from_each_obstacle_next_to_it_destroys_a_spiral_and_lights_a_lamp()
    {
        using var board = new PlayBoard(5, ["3 4 3 4", "4 S R .", "0 2 1 1", "3 1 4 2"], (b, col, row) =>
        {
            if ((col, row) == (1, 1)) { b.block = SquareTypes.BoxBlock; b.blockLayer = 2; }
        });
        var spiral = board.ItemAt(2, 1)!;
        var lamp = board.At(3, 1).GenItem(false, ItemsTypes.LAMP, -1)!;
        // Moves the 1 at (1, 3) up one row in exchange for the 2 above it, which turns row 2 from
        // 0 2 1 1 into 0 1 1 1. The three matched cells lie directly below the box at (1, 1), the
        // spiral at (2, 1) and the lamp at (3, 1), so each of these is hit from below.
        board.Drag(1, 3, 0, -1);
        Assert.True(board.RunUntilQuiet(), board.Describe());

        // One match costs the box one of its two layers. The spiral's object has gone back to the
        // pool, while the lamp's is still out of it.
        Assert.Single(board.At(1, 1).subSquares);
        Assert.False(board.Pooler.IsOut(spiral.SceneObject));
        Assert.True(board.Pooler.IsOut(lamp.SceneObject));
        Assert.True(((ItemLamp)lamp).IsLit);
    }

    [Fact]
    public void A_lamp_is_lit_by_the_first_hit_and_destroyed_by_the_second()
    {
        using var board = new PlayBoard(5, ["1 2 3", "2 3 1"]);
        var lamp = (ItemLamp)board.At(1, 1).GenItem(false, ItemsTypes.LAMP, -1)!;
        Assert.False(lamp.IsLit);
        board.At(1, 1).DestroyBlock();
        Assert.True(lamp.IsLit);
        Assert.False(lamp.destroying);
        board.At(1, 1).DestroyBlock();
        Assert.True(lamp.destroying);
        // The destroying flag is set at once, but the lamp's object returns to the pool a little
        // later, so the clock must run before the pool is asked.
        board.Test.RunSeconds(0.3);
        Assert.False(board.Pooler.IsOut(lamp.SceneObject));
    }

    [Fact]
    public void A_piece_destroyed_by_a_bonus_hits_no_neighbour()
    {
        using var board = new PlayBoard(5, ["1 S 3", "2 3 1"], (b, col, row) =>
        {
            if ((col, row) == (1, 0)) b.block = SquareTypes.SolidBlock;
        });
        var piece = board.ItemAt(0, 0)!;
        // The flag sits on the piece, but it is the hit on the piece's cell that reaches the
        // neighbour. While it is set, the SolidBlock at (1, 0) keeps its single layer; once it is
        // cleared, the same call on (0, 0) removes that layer.
        piece.destroyingByToolDirectEffect = true;
        board.At(0, 0).DestroyBlock();
        Assert.Single(board.At(1, 0).subSquares);
        piece.destroyingByToolDirectEffect = false;
        board.At(0, 0).DestroyBlock();
        Assert.Empty(board.At(1, 0).subSquares);
    }

    [Fact]
    public void A_cell_protected_for_the_move_keeps_its_layers_until_the_turn_ends()
    {
        using var board = new PlayBoard(5, ["3 4 3 4", "4 S 0 3", "0 2 1 1", "3 1 4 2"], (b, col, row) =>
        {
            if ((col, row) == (1, 1)) { b.block = SquareTypes.BoxBlock; b.blockLayer = 2; }
        });
        var box = board.At(1, 1);
        box.SetDontDestroyOnMove();
        // The drag makes a row of three 1s in row 2, right under the box, which without protection
        // would cost it a layer. The box therefore still has 2 layers, and its flag is cleared by
        // the time the board is quiet.
        board.Drag(1, 3, 0, -1);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Equal(2, box.subSquares.Count);
        Assert.False(box.dontDestroyOnThisMove);

        // Waits out any hit mark left by the turn, so that the direct hit below is not ignored for
        // that reason.
        board.Test.RunSeconds(Square.HitMarkSeconds);
        box.DestroyBlock();
        Assert.Single(box.subSquares);
    }

    [Fact]
    public void A_piece_protected_for_the_move_survives_destruction_until_the_turn_ends()
    {
        using var board = new PlayBoard(5, ["3 4 3 4", "4 2 0 3", "0 2 1 1", "3 1 4 2"]);
        // The corner piece is outside columns 1 to 3, where the match is made, so the turn ends
        // the protection without clearing the piece itself.
        var piece = board.ItemAt(0, 0)!;
        piece.SetDontDestroyOnMove();
        // A protected piece ignores the call completely: destroying stays false, and the same call
        // must be made again after the turn to have an effect.
        piece.DestroyItem();
        Assert.False(piece.destroying);

        board.Drag(1, 3, 0, -1);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.False(piece.dontDestroyOnThisMove);
        piece.DestroyItem();
        Assert.True(piece.destroying);
    }
}
