/*
 * Sends pointer events through the engine's input and checks how the board's pieces and
 * LevelManager respond. The constructor brings a 4 by 4 level to the Playing state and clears the
 * recorded calls, so a test sees only what its own touches cause. Touch and Release each run one
 * frame, because the injected input is handled while a frame runs. Whether a touch starts a drag
 * depends on the game state, DragBlocked, the tutorial limit and an activated boost.
 */
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Input;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Core;

/// <summary>Touches on the board through the engine's input (no camera: screen and world coincide).</summary>
public class InputTests : IDisposable
{
    private readonly Match3World _world = new();
    private readonly EventLog _events;
    private readonly FieldBoard _board;

    public InputTests()
    {
        _events = new EventLog(_world.Shell.Calls);
        _board = _world.Board(Levels.Plain(4, 4));
        // The level opens its pre-play menu after some time; setting Playing has to wait for that.
        _world.Test.RunUntil(() => _world.Shell.Calls.Contains("open PrePlay"), 5);
        _world.Manager.gameStatus = GameState.Playing;
        _world.Shell.Clear();
    }

    public void Dispose()
    {
        _events.Dispose();
        _world.Dispose();
    }

    private InputInjector Input => InputSystem.For(_world.Test.Engine).Injector;

    private Item ItemAt(int col, int row) => _board.GetSquare(col, row)!.item!;

    /// <summary>
    /// Without a camera the piece's world position can be used directly as the pointer position.
    /// </summary>
    private void Touch(Item item)
    {
        var p = item.Transform.Position;
        Input.MovePointer(new Vector2(p.X, p.Y));
        Input.PressButton(0);
        _world.Test.RunFrame();
    }

    private void Release()
    {
        Input.ReleaseButton(0);
        _world.Test.RunFrame();
    }

    [Fact]
    public void Touching_a_piece_starts_dragging_it_and_releasing_ends_the_drag()
    {
        var item = ItemAt(1, 2);

        Touch(item);
        Assert.True(item.dragThis);
        Assert.Same(item, _world.Manager.lastTouchedItem);
        Assert.Equal(["OnStartPlay", "sound drag"], _world.Shell.Calls);

        // A direction is set by hand, since the press alone gives no movement; the release must
        // bring it back to zero.
        item.switchDirection = Vector3.UnitX;
        Release();
        Assert.False(item.dragThis);
        Assert.Equal(Vector3.Zero, item.switchDirection);
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.WaitForPopup)]
    public void Touches_outside_play_do_nothing(GameState state)
    {
        _world.Manager.gameStatus = state;
        Touch(ItemAt(0, 0));

        Assert.False(ItemAt(0, 0).dragThis);
        Assert.Empty(_world.Shell.Calls);
    }

    [Fact]
    public void Blocked_input_and_tutorial_limits_keep_the_piece_still()
    {
        _world.Manager.DragBlocked = true;
        Touch(ItemAt(0, 0));
        Release();
        Assert.False(ItemAt(0, 0).dragThis);
        // Blocked input also keeps OnStartPlay from being raised, not only the drag.
        Assert.DoesNotContain("OnStartPlay", _world.Shell.Calls);

        // The block is lifted first, so the next refusal comes from tutorialTime alone. The same
        // piece can then be dragged once tutorialUsableItem marks it.
        _world.Manager.DragBlocked = false;
        _world.Manager.tutorialTime = true;
        _world.Test.RunSeconds(1);
        Touch(ItemAt(2, 2));
        Assert.False(ItemAt(2, 2).dragThis);
        Release();
        ItemAt(2, 2).tutorialUsableItem = true;
        _world.Test.RunSeconds(1);
        Touch(ItemAt(2, 2));
        Assert.True(ItemAt(2, 2).dragThis);
    }

    [Fact]
    public void The_hammer_boost_is_used_on_the_touched_piece_and_disarmed()
    {
        // The touch spends the armed boost instead of dragging. Its type returns to None, so a
        // later touch will not use it again, and DragBlocked is still set after this frame.
        _world.Manager.ActivatedBoost = new BoostIcon(BoostType.Bomb);

        Touch(ItemAt(1, 1));

        Assert.False(ItemAt(1, 1).dragThis);
        Assert.True(_world.Manager.DragBlocked);
        Assert.Equal(BoostType.None, _world.Manager.ActivatedBoost!.type);
        Assert.Equal(["OnStartPlay", "sound drag", "sound hammer", "spend Bomb", "OnBoostUse Bomb", "OnTutorialStepPlay"], _world.Shell.Calls);
        // The effect is looked up by this path, and the test expects a warning that names it while
        // the boost still runs through.
        Assert.Contains(_world.Test.Logs.Texts(Kelvane.Engine.Logging.LogType.Warning), w => w.Contains("Boosts/simple_explosion", StringComparison.Ordinal));
    }

    [Fact]
    public void The_area_boost_turns_the_piece_into_a_package()
    {
        var item = ItemAt(2, 1);
        _world.Manager.ActivatedBoost = new BoostIcon(BoostType.ExplodeArea);

        Touch(item);

        // The change is complete within the single frame that Touch runs.
        Assert.Equal(ItemsTypes.PACKAGE, item.currentType);
        Assert.Contains("OnBoostUse ExplodeArea", _world.Shell.Calls);
    }
}
