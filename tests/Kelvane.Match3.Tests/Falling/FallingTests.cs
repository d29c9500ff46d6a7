/*
 * Lets pieces fall on small boards written as text and checks where each one ends up. A test
 * builds a PlayBoard, keeps references to some pieces, runs frames until the board is quiet and
 * then compares those references with the contents of the cells. The optional callback changes
 * single cells while the board is set up, which is how flow direction, enter cells and teleports
 * are chosen. A piece can belong to a cell before it has visibly arrived there, so the tests check
 * ownership and position separately.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Falling;

/// <summary>Pieces falling along the board's flow: straight, sideways, through teleports, sliding around blockers.</summary>
public sealed class FallingTests
{
    /// <summary>
    /// Measures in the X and Y plane only, so a difference in depth does not count. The piece must
    /// have a cell, or the call throws.
    /// </summary>
    private static float DistanceToCell(Item item) => Vector2.Distance(new Vector2(item.Transform.Position.X, item.Transform.Position.Y),
        new Vector2(item.square!.GetPosition().X, item.square.GetPosition().Y));

    /// <summary>
    /// A piece without a cell counts as not resting instead of throwing, which lets this be polled
    /// while pieces are still changing hands. The 0.01 tolerance absorbs rounding in the positions.
    /// </summary>
    private static bool RestsInItsCell(Item item) =>
        item.square is { } cell && Vector2.Distance(new Vector2(item.Transform.Position.X, item.Transform.Position.Y),
            new Vector2(cell.GetPosition().X, cell.GetPosition().Y)) < 0.01f;

    [Fact]
    public void A_hole_in_a_column_is_closed_by_the_pieces_above_and_the_enter_cell_makes_a_new_one()
    {
        // Each string is a row from the top down, with cells separated by spaces and "." for an
        // empty cell. At(col, row) counts both from 0.
        using var board = new PlayBoard(3, ["1", "2", "3", "."]);
        Assert.True(board.At(0, 0).isEnterPoint);
        Assert.Null(board.At(0, 0).GetPreviousSquare());
        Assert.False(board.At(0, 0).IsHaveSolidAbove());
        var top = board.ItemAt(0, 0)!;
        var bottom = board.ItemAt(0, 2)!;
        board.Test.RunFrame();
        Assert.True(bottom.needFall || bottom.falling);
        // After one frame the piece is already registered in the empty cell below, although it is
        // still on its way. Ownership changes first and the position follows.
        Assert.Same(bottom, board.ItemAt(0, 3));
        board.Test.RunFrame();
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Same(bottom, board.ItemAt(0, 3));
        Assert.Same(top, board.ItemAt(0, 1));
        Assert.NotNull(board.ItemAt(0, 0));
        // These checks include the piece made at the top: it too must have reached its cell and
        // lost its justCreatedItem mark.
        Assert.All(board.Board.GetItems(), i => Assert.True(RestsInItsCell(i), i.Name));
        Assert.All(board.Board.GetItems(), i => Assert.False(i.justCreatedItem));
    }

    [Fact]
    public void An_empty_board_fills_from_every_enter_cell()
    {
        using var board = new PlayBoard(5, [". . . .", ". . . .", ". . . .", ". . . ."]);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        // All 16 cells of the 4 by 4 board start empty, so every piece counted here was made
        // during the run.
        Assert.Equal(16, board.Board.GetItems().Count);
        Assert.All(board.Board.GetItems(), i => Assert.True(RestsInItsCell(i), i.Name));
    }

    [Fact]
    public void Pieces_follow_a_sideways_flow()
    {
        using var board = new PlayBoard(5, [". 1 2 3"], (b, col, _) =>
        {
            // The whole row flows left, so the enter cell has to be at the right end, in column 3.
            // Each piece moves one column to the left, and the cell freed at column 3 gets a new
            // one.
            b.direction = new Vector2(-1, 0);
            b.enterSquare = col == 3;
        });
        var pieces = new[] { board.ItemAt(1, 0)!, board.ItemAt(2, 0)!, board.ItemAt(3, 0)! };
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Same(pieces[0], board.ItemAt(0, 0));
        Assert.Same(pieces[1], board.ItemAt(1, 0));
        Assert.Same(pieces[2], board.ItemAt(2, 0));
        Assert.NotNull(board.ItemAt(3, 0));
    }

    [Fact]
    public void A_teleport_carries_pieces_from_its_entrance_to_its_exit()
    {
        using var board = new PlayBoard(5, ["1 .", "2 .", "3 ."], (b, col, row) =>
        {
            // Only the top of column 0 makes pieces. Column 1 has no source of its own and can
            // fill only through the link from (0, 2) to (1, 0).
            b.enterSquare = row == 0 && col == 0;
            if (col == 0 && row == 2) b.teleportCoordinatesLinked = new HoneyDrops.Scripts.Core.Vector2Int(1, 0);
        });
        var lowest = board.ItemAt(0, 2)!;
        Assert.Same(board.At(1, 0), board.At(0, 2).nextSquare);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        // The lowest piece leaves (0, 2), comes out at (1, 0) and falls on to (1, 2). Three more
        // pieces are made behind the original three, which gives 6.
        Assert.Same(lowest, board.ItemAt(1, 2));
        Assert.Equal(6, board.Board.GetItems().Count);
        Assert.All(board.Board.GetItems(), i => Assert.True(RestsInItsCell(i), i.Name));
    }

    [Fact]
    public void A_cell_below_a_solid_block_is_filled_by_a_diagonal_slide_but_a_cell_below_an_enter_cell_is_not()
    {
        using var board = new PlayBoard(5, ["1 S 2", "3 . 4"]);
        var left = board.ItemAt(0, 0)!;
        var right = board.ItemAt(2, 0)!;
        Assert.True(board.RunUntilQuiet(), board.Describe());
        var slid = board.ItemAt(1, 1);
        Assert.NotNull(slid);
        // Both upper neighbours can slide into (1, 1), and the test accepts either, so it does not
        // fix which side is preferred.
        Assert.True(slid == left || slid == right, slid?.Name);
        Assert.True(board.At(1, 1).GetBarrierBefore());
        Assert.False(board.At(0, 1).GetBarrierBefore());
    }

    [Fact]
    public void A_cell_below_a_hole_is_filled_from_a_neighbouring_column_and_the_board_ends_full()
    {
        using var board = new PlayBoard(5, ["1 2 3", "4 # 5", "6 . 7"]);
        // The cell at (1, 1) is a hole that never holds a piece, so nothing can fall straight into
        // (1, 2). A full board has 9 - 1 = 8 pieces.
        Assert.True(board.At(1, 2).GetBarrierBefore());
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.NotNull(board.ItemAt(1, 2));
        Assert.Null(board.ItemAt(1, 1));
        Assert.Equal(8, board.Board.GetItems().Count);
        Assert.All(board.Board.GetItems(), i => Assert.True(RestsInItsCell(i), i.Name));
    }

    [Fact]
    public void Two_pieces_falling_in_one_column_keep_their_spacing()
    {
        using var board = new PlayBoard(5, ["1", "2", ".", ".", ".", "."]);
        var leader = board.ItemAt(0, 1)!;
        var follower = board.ItemAt(0, 0)!;
        // The first two frames always run, because neither piece may be marked as falling yet.
        // After that the loop ends when both have stopped, or after 40 frames at the latest.
        for (var i = 0; i < 40 && (leader.falling || follower.falling || i < 2); i++)
        {
            board.Test.RunFrame();
            // Y grows upwards, so the leader has the smaller value. The gap must stay above half a
            // unit in every frame, not just at the end.
            Assert.True(leader.Transform.Position.Y < follower.Transform.Position.Y - 0.5f,
                $"frame {i}: leader {leader.Transform.Position.Y} follower {follower.Transform.Position.Y}");
        }
        Assert.True(board.Test.RunUntil(() => RestsInItsCell(leader) && RestsInItsCell(follower)), board.Describe());
        Assert.Same(leader, board.ItemAt(0, 5));
        Assert.Same(follower, board.ItemAt(0, 4));
    }

    [Fact]
    public void A_piece_turned_into_a_bonus_while_it_pours_into_a_sideways_row_lands_and_the_move_ends()
    {
        using var board = new PlayBoard(5, ["1 2 3 4", "2 3 4 1", "3 4 1 3", "0 0 0 2"], (b, col, row) =>
        {
            // The first three cells of the bottom row flow right, towards (3, 3). Clearing the
            // three 0s there makes pieces from the columns above turn sideways as they refill the
            // row.
            if (row == 3 && col < 3) b.direction = new Vector2(1, 0);
        });
        var turns = 0;
        GameStateEvents counted = () => turns++;
        // OnTurnEnd is static, so the finally block removes the handler even when an assert fails
        // and later tests do not feed this counter.
        LevelManager.OnTurnEnd += counted;
        try
        {
            board.Level.FindMatches();
            // A piece about to land in its last cell, so its fall ends before the type change has settled.
            Item? Landing() => board.Board.GetItems().FirstOrDefault(i => i is { falling: true, currentType: ItemsTypes.NONE, square: { } cell } &&
                cell.nextSquare?.Item is not null && DistanceToCell(i) is > 0.05f and < 0.35f);
            // An occupied next cell is what marks a cell as the piece's last one. The distance
            // window of 0.05 to 0.35 picks a frame in which the piece is close but has not landed.
            Assert.True(board.Test.RunUntil(() => Landing() is not null, 5), board.Describe());
            var hit = Landing()!;
            // Pooled pieces are reused as objects, so the reference alone cannot show that this
            // one was given back. The generation noted here is compared at the end.
            var life = hit.generation;
            hit.NextType = ItemsTypes.HORIZONTAL_STRIPED;
            // NextType has to be set before this call, which carries out the change to that type.
            hit.ChangeType();
            Assert.NotSame(hit, hit.square?.Item);

            Assert.True(board.Test.RunUntil(() => !board.Level.findMatchesStarted, 20), board.Describe());
            Assert.True(board.RunUntilQuiet(), board.Describe());
            // The type change in mid-fall must neither leave the move hanging nor end it twice.
            Assert.Equal(1, turns);
            Assert.Equal(16, board.Board.GetItems().Count);
            Assert.All(board.Board.GetItems(), i => Assert.True(RestsInItsCell(i), i.Name));
            Assert.False(hit.IsSameLife(life), "the replaced piece went back to the pool");
        }
        finally
        {
            LevelManager.OnTurnEnd -= counted;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Paused_falls_arrive_late_by_the_pauses_only(int pauses)
    {
        using var reference = new PlayBoard(5, ["1", ".", ".", ".", ".", ".", ".", "."]);
        var piece = reference.ItemAt(0, 0)!;
        var start = reference.Test.Engine.Time.Time;
        // The cell is assigned before the piece arrives, so square alone would stop the clock too
        // early. The piece must also have stopped falling and be at its cell's position.
        reference.Test.RunUntil(() => !piece.falling && piece.square == reference.At(0, 7) && RestsInItsCell(piece));
        var plain = reference.Test.Engine.Time.Time - start;

        using var paused = new PlayBoard(5, ["1", ".", ".", ".", ".", ".", ".", "."]);
        var late = paused.ItemAt(0, 0)!;
        start = paused.Test.Engine.Time.Time;
        var blocker = new object();
        for (var p = 0; p < pauses; p++)
        {
            paused.Test.RunSeconds(0.1);
            // Falls are held for as long as the blocker is in StopFall, so the same object has to
            // be removed again.
            paused.Level.StopFall.Add(blocker);
            // Each round lets the piece fall for 0.1 s and then holds it for 1 s, so even the
            // second pause begins while it is still in the air.
            paused.Test.RunSeconds(1.0);
            paused.Level.StopFall.Remove(blocker);
        }
        paused.Test.RunUntil(() => !late.falling && late.square == paused.At(0, 7) && RestsInItsCell(late));
        var delayed = paused.Test.Engine.Time.Time - start;
        // Each pause may cost its own second and little more: two pauses must give a delay between
        // 1.9 and 2.15 s. The margin allows for times that fall on whole frames.
        Assert.InRange(delayed - plain, pauses - 0.1, pauses + 0.15);
    }

    [Fact]
    public void The_falling_speed_rises_from_three_to_eight_cells_a_second_and_then_stays()
    {
        var curve = FallingCurves.Default();
        Assert.Equal(3f, curve.Evaluate(0f), 3);
        // Halfway up the ramp the speed is 3 + (8 - 3) * 0.2 / 0.4 = 5.5. One decimal is compared
        // here, so the curve may bend slightly between its ends.
        Assert.Equal(5.5f, curve.Evaluate(0.2f), 1);
        Assert.Equal(8f, curve.Evaluate(0.4f), 3);
        Assert.Equal(8f, curve.Evaluate(2f), 3);
    }

    [Fact]
    public void Waypoints_follow_the_flow_and_mark_the_teleport_jump()
    {
        using var board = new PlayBoard(5, [". .", ". .", ". ."], (b, col, row) =>
        {
            b.enterSquare = row == 0 && col == 0;
            if (col == 0 && row == 2) b.teleportCoordinatesLinked = new HoneyDrops.Scripts.Core.Vector2Int(1, 0);
        });
        var path = board.Board.GetWaypoints(board.At(0, 0), board.At(1, 2), []);
        Assert.Equal([board.At(0, 0), board.At(0, 1), board.At(0, 2), board.At(1, 0), board.At(1, 1), board.At(1, 2)],
            path.Select(w => w.square).ToArray());
        // The jump is marked on the exit cell (1, 0), the fourth waypoint, and not on the entrance
        // (0, 2) before it.
        Assert.Equal([false, false, false, true, false, false], path.Select(w => w.instant).ToArray());
    }
}
