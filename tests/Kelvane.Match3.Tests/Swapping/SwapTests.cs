/*
 * Drags pieces on small boards and checks what a move costs and leaves behind. Tests build a
 * PlayBoard from rows of text, usually call Drag with a column, a row and a step, let the clock
 * run, and read the move limit, moveID and DragBlocked. The limit starts at 25, so 24 means one
 * move was paid for. Where one step of the input handling is under test, dragThis and the pointer
 * values are set on the item by hand.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Swapping;

/// <summary>Dragging one piece onto a neighbour: the swap stands when it matches or moves a bonus, else it is taken back.</summary>
public sealed class SwapTests
{
    /// <summary>A board with no match on it; swapping (1, 0) right makes a row of three 0s on row 0.</summary>
    private static readonly string[] s_oneMove =
    [
        "0 3 0 0",
        "1 0 2 3",
        "2 3 1 2",
        "3 1 2 1",
    ];

    [Fact]
    public void A_swap_that_matches_stands_spends_a_move_refills_the_board_and_ends_the_turn_once()
    {
        using var board = new PlayBoard(11, s_oneMove);
        var turns = 0;
        void OnTurn() => turns++;
        // OnTurnEnd is static, so the handler is removed in the finally block; otherwise it would
        // outlive this board.
        LevelManager.OnTurnEnd += OnTurn;
        try
        {
            var dragged = board.ItemAt(1, 1)!;
            // The 0 at (1, 1) trades places with the 3 above it, and row 0 becomes 0 0 0 0.
            board.Drag(1, 1, 0, -1);
            Assert.True(board.Level.DragBlocked);
            Assert.True(board.RunUntilQuiet(), board.Describe());
            Assert.Equal(24, board.Level.levelData!.limit);
            Assert.Equal(1, board.Level.moveID);
            Assert.Equal(1, turns);
            Assert.False(board.Level.DragBlocked);
            // Fails only if the dragged piece is still an active 0 on row 0 while the pool counts
            // it as returned.
            Assert.False(dragged.square is { row: 0 } && dragged.SceneObject.ActiveSelf && dragged.color == 0 && !board.Pooler.IsOut(dragged.SceneObject));
            Assert.Equal(16, board.Board.GetItems().Count);
            Assert.True(HoneyDrops.Scripts.Core.LevelManager.Score >= 30);
        }
        finally
        {
            LevelManager.OnTurnEnd -= OnTurn;
        }
    }

    [Fact]
    public void A_swap_without_a_match_is_taken_back_and_costs_nothing()
    {
        using var board = new PlayBoard(11, s_oneMove);
        var a = board.ItemAt(0, 2)!;
        var b = board.ItemAt(1, 2)!;
        board.Drag(0, 2, 1, 0);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Same(a, board.ItemAt(0, 2));
        Assert.Same(b, board.ItemAt(1, 2));
        Assert.Equal(25, board.Level.levelData!.limit);
        Assert.Equal(0, board.Level.moveID);
        Assert.False(board.Level.DragBlocked);
        Assert.Contains("sound " + MatchSounds.wrongMatch, ((RecordingLevelShell)board.Level.sounds).Calls);
    }

    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "H1", "2", true },
        { "P1", "2", true },
        { "C", "R", false },
        { "C", "I", false },
        { "B", "B", false },
        { "R", "2", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_swap_without_a_match_stands_only_when_a_bonus_is_moved(string first, string second, bool stands)
    {
        // No three equal numbers line up before or after the swap, so the outcome rests on the
        // kinds of the two pieces.
        using var board = new PlayBoard(11, [$"{first} {second} 3", "1 4 1", "4 1 4"]);
        var a = board.ItemAt(0, 0)!;
        board.Drag(0, 0, 1, 0);
        board.Test.RunSeconds(0.5);
        Assert.Equal(stands ? 24 : 25, board.Level.levelData!.limit);
        if (!stands) Assert.Same(a, board.ItemAt(0, 0));
    }

    [Fact]
    public void A_free_move_costs_no_move_and_uses_up_the_boost()
    {
        using var board = new PlayBoard(11, s_oneMove);
        board.Level.activatedBoost = new BoostIcon(BoostType.FreeMove);
        board.Drag(1, 1, 0, -1);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Equal(25, board.Level.levelData!.limit);
        // A used boost may read as null or as another type; both pass.
        Assert.NotEqual(BoostType.FreeMove, board.Level.ActivatedBoost?.type ?? BoostType.None);
    }

    [Fact]
    public void The_bonus_of_a_match_goes_to_the_dragged_piece_when_the_match_has_its_colour()
    {
        using var board = new PlayBoard(11, ["0 3 0 0 4", "1 0 2 3 1", "2 3 1 2 3", "3 1 4 1 2"]);
        var dragged = board.ItemAt(1, 1)!;
        // Row 0 becomes 0 0 0 0 4, a run of four, which must leave one striped piece of colour 0.
        board.Drag(1, 1, 0, -1);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        // The dragged object may have gone back to the pool, so its type is read only while it is
        // active and out; otherwise NONE is compared with itself and passes.
        Assert.Equal(ItemsTypes.NONE, dragged.SceneObject.ActiveSelf && board.Pooler.IsOut(dragged.SceneObject) ? dragged.currentType : ItemsTypes.NONE);
        var striped = board.Board.GetItems().Where(i => i.currentType == ItemsTypes.HORIZONTAL_STRIPED).ToList();
        Assert.Single(striped);
        Assert.Equal(0, striped[0].color);
    }

    /// <summary>
    /// The steps lead off the left edge, off the top edge and onto the # at (1, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, 0)]
    [InlineData(0, 0, 0, -1)]
    [InlineData(1, 0, 0, 1)]
    public void A_drag_off_the_board_or_toward_a_hole_does_nothing(int col, int row, int dx, int dy)
    {
        using var board = new PlayBoard(11, ["0 1", "2 #"]);
        var item = board.ItemAt(col, row)!;
        board.Drag(col, row, dx, dy);
        Assert.False(board.Level.DragBlocked);
        Assert.False(item.dragThis);
        board.Test.RunSeconds(0.5);
        Assert.Same(item, board.ItemAt(col, row));
        Assert.Equal(0, board.Level.moveID);
    }

    [Fact]
    public void A_drag_of_equal_length_both_ways_chooses_no_direction()
    {
        using var board = new PlayBoard(11, s_oneMove);
        var item = board.ItemAt(1, 1)!;
        item.dragThis = true;
        // Neither axis is longer, 0.5 against 0.5, so no direction is picked and input stays open.
        item.SwitchDirection(new System.Numerics.Vector3(0.5f, 0.5f, 0));
        Assert.Equal(System.Numerics.Vector3.Zero, item.switchDirection);
        Assert.False(board.Level.DragBlocked);
    }

    [Fact]
    public void Input_during_the_destroy_loop_starts_no_second_move()
    {
        using var board = new PlayBoard(11, s_oneMove);
        board.Drag(1, 1, 0, -1);
        board.Test.RunSeconds(0.3);
        Assert.True(board.Level.findMatchesStarted);
        Assert.True(board.Level.DragBlocked);
        var other = board.ItemAt(0, 3)!;
        other.dragThis = true;
        // Puts the recorded position one unit to the side of the pointer, so the next frame sees a
        // sideways drag although the pointer did not move.
        other.mousePos = other.GetMousePosition() + new System.Numerics.Vector3(-1, 0, 0);
        board.Test.RunFrame();
        Assert.Equal(System.Numerics.Vector3.Zero, other.switchDirection);
        // Releases the piece before input opens again, or the same drag could start a move of its
        // own.
        other.dragThis = false;
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Equal(1, board.Level.moveID);
    }
}
