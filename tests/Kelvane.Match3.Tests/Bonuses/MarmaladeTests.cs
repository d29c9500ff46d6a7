/*
 * Follows marmalade flights from launch to strike, and checks how a flight picks its target with
 * and without a goal. Most tests set off a marmalade on a PlayBoard, run engine time until the
 * level's marmaladesFlying counter is back at zero, and count the destroyed pieces through a
 * BonusProbe taken beforehand. The last ones ask GetMarmaladeTargetItemPos or FindTarget directly,
 * so there the choice is seen without a flight. Tests that count turns subscribe to a static event
 * and must unsubscribe in a finally block, or the handler would outlive its test.
 */
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Bonuses;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Engine.Objects;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>A destroyed marmalade launches flying pieces that pick targets by the goal and strike them; the move then settles.</summary>
public sealed class MarmaladeTests
{
    /// <summary>
    /// The number of destroyed cells stands for the number of targets: two flights that struck the
    /// same piece would mark one cell, and the count would fall short of FlightsPerLaunch.
    /// </summary>
    [Fact]
    public void A_destroyed_marmalade_launches_flights_that_each_strike_a_different_piece_and_the_loop_waits_for_them()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((2, 2, "M1")));
        var marmalade = (ItemMarmalade)board.ItemAt(2, 2)!;
        var probe = new BonusProbe(board);
        marmalade.DestroyItem();
        board.Test.RunSeconds(0.3);
        Assert.Equal(ItemMarmalade.FlightsPerLaunch, board.Level.marmaladesFlying);
        Assert.Equal(ItemMarmalade.FlightsPerLaunch, marmalade.marmalades.Count);
        Assert.True(board.Test.RunUntil(() => board.Level.marmaladesFlying == 0, 5), board.Describe());
        board.Test.RunSeconds(0.1);
        // The marmalade's own cell is marked too, so one is taken off to leave the struck pieces.
        var struck = probe.Picture().Sum(r => r.Count(c => c == 'x')) - 1;
        Assert.Equal(ItemMarmalade.FlightsPerLaunch, struck);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.False(board.Pooler.IsOut(marmalade.SceneObject));
        Assert.DoesNotContain(board.Test.Logs.Entries, e => e.Type is Kelvane.Engine.Logging.LogType.Error);
    }

    [Fact]
    public void Two_marmalades_swapped_launch_the_extra_flights_with_their_own_and_the_move_settles_once()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((1, 2, "M1"), (2, 2, "M3")));
        var dragged = (ItemMarmalade)board.ItemAt(1, 2)!;
        var partner = (ItemMarmalade)board.ItemAt(2, 2)!;
        var probe = new BonusProbe(board);
        var turns = 0;
        void OnTurn() => turns++;
        LevelManager.OnTurnEnd += OnTurn;
        try
        {
            board.Drag(1, 2, 1, 0);
            var peak = 0;
            // The counter is zero before the launch as well as after the last strike. Asking for a
            // peak above zero first keeps the wait from ending before any flight is out.
            Assert.True(board.Test.RunUntil(() =>
            {
                peak = Math.Max(peak, board.Level.marmaladesFlying);
                return peak > 0 && board.Level.marmaladesFlying == 0;
            }, 6), board.Describe());
            board.Test.RunSeconds(0.1);
            // Both launches and the extra one were out at once; every flight scored its own piece, and so did the partner
            // and the three other neighbours the swap cleared.
            Assert.Equal(3 * ItemMarmalade.FlightsPerLaunch, peak);
            Assert.Equal(10 * (3 * ItemMarmalade.FlightsPerLaunch + 4), probe.ScoreGained);
            Assert.True(board.RunUntilQuiet(), board.Describe());
            // Two marmalades went off, but they belong to one swap, so the turn may end only once.
            Assert.Equal(1, turns);
            Assert.False(board.Pooler.IsOut(dragged.SceneObject));
            Assert.False(board.Pooler.IsOut(partner.SceneObject));
        }
        finally
        {
            LevelManager.OnTurnEnd -= OnTurn;
        }
    }

    /// <summary>
    /// With F flights, F + 2 pieces are gone at the end: the marmalade, the target destroyed here
    /// by hand, and one piece per flight. If the robbed flight gave up instead of choosing again,
    /// the total would be one lower.
    /// </summary>
    [Fact]
    public void A_flight_whose_target_is_destroyed_mid_flight_chooses_again_and_still_arrives()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((2, 2, "M1")));
        var marmalade = (ItemMarmalade)board.ItemAt(2, 2)!;
        var probe = new BonusProbe(board);
        marmalade.DestroyItem();
        board.Test.RunSeconds(0.05);
        var fly = marmalade.marmalades[0];
        // The clock read here is the engine's own time, not the time since the launch. Waiting for
        // a target that is not null is needed because the next line destroys it.
        Assert.True(board.Test.RunUntil(() => fly.TargetItem is not null && board.Test.Engine.Time.Time > 1.6, 3), board.Describe());
        fly.TargetItem!.GetItem!.DestroyItem();
        Assert.True(board.Test.RunUntil(() => board.Level.marmaladesFlying == 0, 3), board.Describe());
        board.Test.RunSeconds(0.1);
        Assert.Equal(ItemMarmalade.FlightsPerLaunch + 1, probe.Picture().Sum(r => r.Count(c => c == 'x')) - 1);
    }

    [Fact]
    public void A_flight_carrying_a_striped_type_turns_its_target_into_a_striped_piece_that_fires()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((2, 2, "M1"), (2, 3, "H2")));
        var probe = new BonusProbe(board);
        board.Drag(2, 2, 0, 1);
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Contains("sound " + BonusSounds.strippedExplosion, ((RecordingLevelShell)board.Level.sounds).Calls);
        // The product is taken before the integer division, so 3 flights would give 2 + 12 / 3 =
        // 6. It is only a lower bound, as the count is taken after the board has settled and
        // includes whatever later matches destroyed.
        Assert.True(probe.Picture().Sum(r => r.Count(c => c == 'x')) >= 2 + 4 * ItemMarmalade.FlightsPerLaunch / 3);
    }

    /// <summary>
    /// Two colour bombs swapped together sweep the whole board, and the marmalade at (3, 3) lies in
    /// that sweep.
    /// </summary>
    [Fact]
    public void A_marmalade_hit_by_the_colour_bomb_sweep_goes_without_launching()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((0, 0, "C"), (1, 0, "C"), (3, 3, "M1")));
        var marmalade = (ItemMarmalade)board.ItemAt(3, 3)!;
        var launched = false;
        board.Drag(0, 0, 1, 0);
        Assert.True(board.Test.RunUntil(() =>
        {
            // The flag gathers the counter on each poll. A single look at the end could miss
            // flights that had started and landed in between.
            launched |= board.Level.marmaladesFlying > 0;
            return !board.Pooler.IsOut(marmalade.SceneObject);
        }, 6), board.Describe());
        Assert.False(launched);
        Assert.True(board.RunUntilQuiet(), board.Describe());
    }

    /// <summary>
    /// Covers the launch with nothing to strike. The flights must give up by themselves, or the
    /// counter would stay above zero and the move could not settle.
    /// </summary>
    [Fact]
    public void A_launch_that_finds_no_target_ends_after_seeking_and_the_move_settles_with_the_turn_ended()
    {
        using var board = new PlayBoard(5, ["I M1 I", "S S S"]);
        var turns = 0;
        void OnTurn() => turns++;
        LevelManager.OnTurnEnd += OnTurn;
        try
        {
            board.ItemAt(1, 0)!.DoubleClick();
            board.Test.RunSeconds(0.3);
            Assert.True(board.Level.marmaladesFlying > 0);
            // Read while the flights are out, because the counter is zero again by the time the
            // number is compared.
            var flights = board.Level.marmaladesFlying;
            // The time allowed is built from SeekSeconds, so it moves along when that constant
            // changes; the last half second is slack.
            Assert.True(board.Test.RunUntil(() => board.Level.marmaladesFlying == 0, 1.5 + MarmaladeFly.SeekSeconds + 0.5), board.Describe());
            Assert.True(board.RunUntilQuiet(), board.Describe());
            Assert.Equal(1, turns);
            Assert.Equal(ItemMarmalade.FlightsPerLaunch, flights);
            Assert.Equal(ItemsTypes.INGREDIENT, board.ItemAt(0, 0)!.currentType);
        }
        finally
        {
            LevelManager.OnTurnEnd -= OnTurn;
        }
    }

    /// <summary>
    /// The steps share one board and depend on their order. The bottom row is bare, (3, 1) holds
    /// the only rope and the other cells have jelly; (-1, -1) is the answer when no cell qualifies.
    /// </summary>
    [Fact]
    public void The_goal_decides_the_target_cell_a_block_kind_s_first_free_cell_a_jelly_goal_s_first_cell_without_jelly()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5(), (b, col, row) =>
        {
            if ((col, row) == (3, 1)) b.block = SquareTypes.RopeBlock;
            else if (row < 4) b.block = SquareTypes.JellyBlock;
        });
        board.Level.levelData!.target = null;
        Assert.Equal(new Vector2Int(-1, -1), board.Level.GetMarmaladeTargetItemPos(out _));

        board.Level.levelData.target = new TargetContainer { name = nameof(SquareTypes.RopeBlock) };
        Assert.Equal(new Vector2Int(3, 1), board.Level.GetMarmaladeTargetItemPos(out var isBlock));
        Assert.True(isBlock);
        // Marks the rope cell as claimed. It is the only one, so the same question now finds
        // nothing. The claim stays in place for the jelly step below.
        board.At(3, 1).marmaladeTarget = new SceneObject("another flight");
        Assert.Equal(new Vector2Int(-1, -1), board.Level.GetMarmaladeTargetItemPos(out _));

        board.Level.levelData.target = new TargetContainer { name = nameof(SquareTypes.JellyBlock) };
        var jellyTarget = board.Level.GetMarmaladeTargetItemPos(out isBlock);
        Assert.False(isBlock);
        Assert.Equal(new Vector2Int(0, 4), jellyTarget);
    }

    [Fact]
    public void A_flight_on_a_block_goal_strikes_the_goal_cell()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((0, 4, "M1")), (b, col, row) =>
        {
            if ((col, row) == (4, 0)) b.block = SquareTypes.RopeBlock;
        });
        // Puts a piece into the rope cell once the board is built. The goal lies in the corner
        // opposite the marmalade, so the marmalade's own destruction does not reach it.
        board.Place(4, 0, "3");
        board.Level.levelData!.target = new TargetContainer { name = nameof(SquareTypes.RopeBlock) };
        board.ItemAt(0, 4)!.DestroyItem();
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.False(board.At(4, 0).IsTypeExist(SquareTypes.RopeBlock));
    }

    [Fact]
    public void Without_a_goal_cell_a_seeking_flight_prefers_a_lonely_piece_and_skips_one_claimed_by_another_flight()
    {
        using var board = new PlayBoard(5, ["0 0 1 1", "2 2 3 3", "1 1 4 0", "3 3 2 2"]);
        var marmalade = board.Place(0, 0, "M1")!;
        // Placing the marmalade split the pair of 0s and would leave a single 0 here. A 1 has a
        // partner at (2, 0), so the only pieces without a neighbour of their own colour are the 4
        // at (2, 2) and the 0 at (3, 2), and the 4 is expected first.
        board.Place(1, 0, "1");
        var fly = new SceneObject("fly").AddComponent<MarmaladeFly>();
        // No launch runs in this test, so the flight is told by hand which marmalade it belongs to
        // before it seeks.
        fly.thisItem = (ItemMarmalade)marmalade;
        fly.FindTarget();
        Assert.Same(board.ItemAt(2, 2), fly.TargetItem?.GetItem);

        var second = new SceneObject("fly2").AddComponent<MarmaladeFly>();
        second.thisItem = (ItemMarmalade)marmalade;
        // The first flight still holds the 4, so the second has to settle for another piece, and
        // never for the marmalade it came from.
        second.FindTarget();
        Assert.NotSame(board.ItemAt(2, 2), second.TargetItem?.GetItem);
        Assert.NotNull(second.TargetItem);
        Assert.NotSame(marmalade, second.TargetItem!.GetItem);
    }
}
