/*
 * Follows the goal panel while goals change during play. PlayBoard supplies a small board with
 * known pieces, Collect installs a collecting goal on its level, and GoalPanel.Show puts the panel
 * up. The panel catches up with the goal when a frame runs, so the tests run one before reading
 * slots or counts. The goal's own count drops at once, while the shown count waits until the icon
 * has landed, and several tests check the time between the two.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Panels;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Engine.Objects;
using Kelvane.Lua;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Panels;

/// <summary>The goal panel following a level in play: its counters, the icons' flights to them, new goals.</summary>
public sealed class GoalPanelTests
{
    /// <summary>The 0 at (3,3) moving left completes the bottom row: three 0s are collected.</summary>
    private static readonly string[] s_threeZeros = ["3 2 1 2", "1 2 3 1", "1 4 3 4", "0 0 1 0"];

    /// <summary>
    /// Builds a collecting goal from template and count pairs and makes it the level's current
    /// goal. It is returned so that a test can compare its true counts with the shown ones.
    /// </summary>
    private static CollectItems Collect(PlayBoard board, params (string Template, int Count)[] subs)
    {
        var goal = new CollectItems
        {
            subTargetContainers = [.. subs.Select(s => new SubTargetContainer { targetPrefab = s.Template, count = s.Count })],
        };
        // The goal is initialised before the level gets it, so the panel cannot meet one that is
        // only half set up.
        goal.InitTarget();
        board.Level.levelData!.targetObject = goal;
        return goal;
    }

    [Fact]
    public void Collected_pieces_fly_to_their_counter_which_drops_as_each_lands()
    {
        using var board = new PlayBoard(3, s_threeZeros);
        var goal = Collect(board, ("Item0", 5), ("Item4", 2));
        var panel = GoalPanel.Show();
        board.Test.RunFrame();
        Assert.Equal(2, panel.SlotCount);
        Assert.Equal(("Item0", 5, "Item4", 2), (panel.GetSlotName(0), panel.GetShownCount(0), panel.GetSlotName(1), panel.GetShownCount(1)));

        // Drags the piece at (3, 3) one cell to the left. The bottom row changes from 0 0 1 0 to 0
        // 0 0 1, which is a match of three.
        board.Drag(3, 3, -1, 0);
        Assert.True(board.Test.RunUntil(() => panel.FlightsInAir == 3, 2));
        // While three icons are in the air the goal already stands at 5 - 3 = 2, but the panel
        // still shows 5.
        Assert.Equal(2, goal.subTargetContainers[0].count);
        Assert.Equal(5, panel.GetShownCount(0));

        // The extra tenth of a second lets icons land that did not all start in the same frame.
        board.Test.RunSeconds(panel.flightSeconds + 0.1);
        Assert.Equal(0, panel.FlightsInAir);
        Assert.Equal(2, panel.GetShownCount(0));
        // No piece of colour 4 was collected, so the second counter keeps its 2.
        Assert.Equal(2, panel.GetShownCount(1));
    }

    [Fact]
    public void A_flight_starts_where_the_piece_was_and_lands_on_its_counter()
    {
        using var board = new PlayBoard(3, s_threeZeros);
        var goal = Collect(board, ("Item0", 1));
        var panel = GoalPanel.Show();
        board.Test.RunFrame();
        // The position is taken before CheckItems, while the piece is certain to be in its place.
        var piece = board.ItemAt(1, 3)!.Transform.Position;

        // Hands the piece to the goal directly, so the flight is tested without a move or a match.
        goal.CheckItems([board.ItemAt(1, 3)!]);
        board.Test.RunFrames(2);
        var flight = SceneObject.Find("GoalFlight")!;
        // One unit of tolerance allows for the distance the icon covers in the two frames already
        // run.
        Assert.InRange(flight.Transform.Position.X, piece.X - 1, piece.X + 1);
        Assert.Equal(1, panel.GetShownCount(0));

        board.Test.RunSeconds(panel.flightSeconds);
        Assert.Null(SceneObject.Find("GoalFlight"));
        Assert.Equal(0, panel.GetShownCount(0));
    }

    [Fact]
    public void A_block_goal_flies_its_icon_from_the_destroyed_layer()
    {
        using var board = new PlayBoard(3, s_threeZeros);
        var sub = new SubTargetContainer { targetPrefab = "BoxBlock", count = 2 };
        board.Level.levelData!.targetObject = new BoxBlock { subTargetContainers = [sub] };
        var panel = GoalPanel.Show();
        board.Test.RunFrame();
        // Stands in for a box layer on the board: a scene object with a TargetComponent, placed at
        // a position that the flight can be recognised by.
        var layer = new SceneObject("box layer");
        layer.AddComponent<HoneyDrops.Scripts.TargetScripts.TargetComponent>();
        layer.Transform.Position = new System.Numerics.Vector3(7, -3, 0);

        // The count drops first and the layer is destroyed in the same frame. The icon must still
        // start near x = 7, where the layer was.
        sub.changeCount(-1);
        SceneObject.Destroy(layer);
        board.Test.RunFrames(2);

        var flight = SceneObject.Find("GoalFlight")!;
        Assert.InRange(flight.Transform.Position.X, 6, 8);
        Assert.Equal(2, panel.GetShownCount(0));
        board.Test.RunSeconds(panel.flightSeconds);
        Assert.Equal(1, panel.GetShownCount(0));
    }

    [Fact]
    public void The_panel_follows_a_new_goal_and_shows_the_score_missing_for_a_score_goal()
    {
        using var board = new PlayBoard(3, s_threeZeros);
        Collect(board, ("Item0", 5));
        var panel = GoalPanel.Show();
        board.Test.RunFrame();
        Assert.Equal(1, panel.SlotCount);

        board.Level.levelData!.star3 = 900;
        board.Level.levelData.targetObject = new Stars();
        // The score goal shows what is still missing: 900 for the third star less a score of 200
        // gives 700.
        LevelManager.Score = 200;
        board.Test.RunFrame();
        Assert.Equal(("Stars", 700), (panel.GetSlotName(0), panel.GetShownCount(0)));

        // Without a goal the panel stays up but has no slots.
        board.Level.levelData.targetObject = null;
        board.Test.RunFrame();
        Assert.Equal(0, panel.SlotCount);
    }

    [Fact]
    public void A_template_places_the_panel_with_its_settings()
    {
        using var board = new PlayBoard(3, s_threeZeros);
        Collect(board, ("Item0", 5));
        // The template names its component only as "GoalPanel", so the assembly must be registered
        // before the template is instantiated or the name could not be resolved.
        Kelvane.Engine.Scenes.ComponentTypeRegistry.For(board.Test.Engine).RegisterAssembly(typeof(GoalPanel).Assembly);

        var placed = Kelvane.Engine.Scenes.Templates.InstantiateJson(
            """{"name": "GoalPanel", "components": [{"type": "GoalPanel", "flightSeconds": 0.3, "slotSize": 64}]}""", "level.json");
        board.Test.RunFrame();

        var panel = placed!.GetComponent<GoalPanel>()!;
        // A panel placed by a template becomes the shared GoalPanel.THIS, just like one created by
        // Show.
        Assert.Same(panel, GoalPanel.THIS);
        Assert.Equal((0.3f, 64f), (panel.flightSeconds, panel.slotSize));
        Assert.Equal(5, panel.GetShownCount(0));
    }

    [Fact]
    public void A_script_puts_the_panel_up_with_one_call()
    {
        using var board = new PlayBoard(3, s_threeZeros);
        Collect(board, ("Item0", 5));
        using var lua = new LuaState();
        lua.Bind(Kelvane.Host.LuaBindings.Create().Concat(Kelvane.Toolkit.LuaBindings.Create()).Concat(Kelvane.Match3.LuaBindings.Create()));

        // The second Show must return the panel that is already up, so the comparison gives true.
        // The 0.5 is flightSeconds when no template sets it.
        var result = lua.DoString("local p = GoalPanel.Show() return p == GoalPanel.Show(), p.flightSeconds");
        board.Test.RunFrame();

        Assert.Equal([true, 0.5], result);
        Assert.Equal(5, GoalPanel.THIS!.GetShownCount(0));
    }
}
