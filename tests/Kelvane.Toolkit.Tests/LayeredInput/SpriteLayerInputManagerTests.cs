/*
 * Presses, moves and releases a simulated pointer over two sprites, A at x -2 and B at x 2, and
 * checks what SpriteLayerInputManager reports. The manager speaks in two ways: events that Record
 * turns into text, and messages that the MessageLog on each sprite collects. The tests compare
 * whole lists, so the order of the reports counts as well as their presence.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Toolkit.LayeredInput;
using Kelvane.Toolkit.Tests.Support;
using TouchEvent = Kelvane.Toolkit.LayeredInput.SpriteLayerInputManager.TouchEvent;

namespace Kelvane.Toolkit.Tests.LayeredInput;

public sealed class SpriteLayerInputManagerTests : IDisposable
{
    private readonly SpriteScene _scene = new();
    private readonly SpriteLayerInputManager _manager;
    private readonly MessageLog _a;
    private readonly MessageLog _b;

    public SpriteLayerInputManagerTests()
    {
        _manager = new SceneObject("input").AddComponent<SpriteLayerInputManager>();
        _a = _scene.AddSprite("A", new Vector3(-2, 0, 0)).SceneObject.AddComponent<MessageLog>();
        _b = _scene.AddSprite("B", new Vector3(2, 0, 0)).SceneObject.AddComponent<MessageLog>();
        // One frame lets the manager and the sprites start before a test presses.
        _scene.Test.RunFrame();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Subscribes to the five events and returns a list that keeps filling as they fire. A null
    /// object is written as "-", and whatever fired before the call is not in the list.
    /// </summary>
    private List<string> Record()
    {
        var log = new List<string>();
        void Add(string name, TouchEvent t) =>
            log.Add($"{name} press:{t.pressObject?.Name ?? "-"} on:{t.pointerOnObject?.Name ?? "-"}");
        _manager.OnDown += t => Add("down", t);
        _manager.OnMove += t => Add("move", t);
        _manager.OnUp += t => Add("up", t);
        _manager.OnClick += t => Add("click", t);
        _manager.OnClickNone += t => Add("none", t);
        return log;
    }

    [Fact]
    public void A_tap_on_empty_space_clicks_none_then_ups_and_messages_reach_nobody()
    {
        // This first tap runs with no event subscribers, so raising the events must cope with that
        // too.
        _scene.Press(new Vector2(0, 3));
        _scene.Release();
        Assert.Empty(_a.Received.Concat(_b.Received));

        var log = Record();
        _scene.Press(new Vector2(0, 3));
        _scene.Release();
        Assert.Equal(["move press:- on:-", "none press:- on:-", "up press:- on:-"], log);
    }

    [Fact]
    public void Dragging_from_A_onto_B_reports_moves_and_the_release_to_both_without_a_click()
    {
        _scene.Press(new Vector2(-2, 0));
        _scene.MoveTo(new Vector2(2, 0));
        _scene.Release();

        // A hears a move in the press frame and another for the drag. B hears only the drag and
        // the release, and with the release on a different object no click follows.
        Assert.Equal(["OnDown", "OnMove", "OnMove", "OnUp"], _a.Received);
        Assert.Equal(["OnMove", "OnUp"], _b.Received);
    }

    /// <summary>
    /// The second row holds too long; the third slides from x -2.3 to -1.9, beyond its limit of
    /// 0.1, though it never leaves A.
    /// </summary>
    [Theory]
    [InlineData(0.2, 10000f, true)]
    [InlineData(0.5, 10000f, false)]
    [InlineData(0.2, 0.1f, false)]
    public void A_click_needs_a_short_press_ending_on_the_same_object_near_its_start(double held, float moveValid, bool clicked)
    {
        _manager.clickMoveValid = moveValid;
        var log = Record();
        _scene.Press(new Vector2(-2.3f, 0));
        _scene.MoveTo(new Vector2(-1.9f, 0));
        // One frame is taken off for the frame the move has already used.
        _scene.Test.RunSeconds(held - 1 / 60.0);
        _scene.Release();

        Assert.Equal(clicked, log.Contains("click press:A on:A"));
        // The release is reported in each case, and after any click.
        Assert.Equal("up press:A on:A", log[^1]);
    }

    [Fact]
    public void The_press_frame_moves_by_zero_and_a_miss_still_moves_and_ups()
    {
        var moves = new List<Vector3>();
        _manager.OnMove += t => moves.Add(t.detal);
        var log = Record();
        _scene.Press(new Vector2(0, 2));
        _scene.MoveTo(new Vector2(1, 2));
        _scene.Release();

        // The release adds no move of its own. The tolerance absorbs rounding between screen and
        // world positions.
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 0)], moves, new Vector3Tolerance());
        Assert.Equal(["move press:- on:-", "move press:- on:-", "none press:- on:-", "up press:- on:-"], log);
    }

    [Fact]
    public void Overlapping_colliders_hit_the_topmost_and_a_receiver_takes_every_message()
    {
        // Lies exactly over A, so only the sorting order of 3 decides which is hit.
        var top = _scene.AddSprite("top", new Vector3(-2, 0, 0), order: 3).SceneObject.AddComponent<MessageLog>();
        var receiver = new SceneObject("receiver").AddComponent<MessageLog>();
        _scene.Press(new Vector2(-2, 0));
        _scene.Release();
        Assert.Equal(["OnDown", "OnMove", "OnClick", "OnUp"], top.Received);
        Assert.Empty(_a.Received);

        // The receiver has no collider and is not under the pointer, yet the messages now go to
        // it.
        _manager.messageReceiver = receiver.SceneObject;
        _scene.Press(new Vector2(-2, 0));
        _scene.Release();
        Assert.Equal(["OnDown", "OnMove", "OnClick", "OnUp"], receiver.Received);
    }

    [Fact]
    public void Two_fingers_stop_the_gesture_and_a_press_on_the_ui_is_ignored()
    {
        var log = Record();
        Kelvane.Toolkit.Pointer.InputUtil.isOnUI = true;
        _scene.Press(new Vector2(-2, 0));
        _scene.Release();
        Assert.Empty(log);

        // Cleared first, so that the empty log below is due to the two fingers and not to this
        // flag.
        Kelvane.Toolkit.Pointer.InputUtil.isOnUI = false;
        _scene.Input.TouchDown(1, _scene.Screen(new Vector2(-2, 0)));
        _scene.Input.TouchDown(2, _scene.Screen(new Vector2(2, 0)));
        _scene.Press(new Vector2(-2, 0));
        _scene.Test.RunFrames(3);
        Assert.Empty(log);
    }
}
