/*
 * Drives SpriteDrag with simulated pointer and touch input and checks what it does to its object,
 * its callbacks and the objects under it. Each test gets a sprite from Draggable, sets options,
 * then presses, moves and releases through the shared SpriteScene. A press alone is not yet a
 * drag: the button must stay down for one more frame, which is why many tests run a frame after
 * Press. Callback names collect in _events in the order they are raised, while MessageLog
 * components record the messages sent to scene objects. Time comes from the scene's test engine,
 * so easing and tweens advance only when frames are run.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Toolkit.Drag;
using Kelvane.Toolkit.Tests.Support;

namespace Kelvane.Toolkit.Tests.Drag;

/// <summary>
/// xUnit builds a new instance for each test case, so the scene and the event list start fresh and
/// Dispose ends that scene afterwards.
/// </summary>
public sealed class SpriteDragTests : IDisposable
{
    private readonly SpriteScene _scene = new();
    private readonly List<string> _events = [];

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Adds a sprite with a SpriteDrag and hooks six of its callbacks, so a test can compare whole
    /// event sequences, including events that must be absent. Options that tests set on the result
    /// are applied after the component has already been through a frame.
    /// </summary>
    private SpriteDrag Draggable(string name = "sticker", Vector3 position = default)
    {
        var drag = _scene.AddSprite(name, position).SceneObject.AddComponent<SpriteDrag>();
        drag.OnPrevBeginDragAction += _ => _events.Add("prevBegin");
        drag.OnBeginDragAction += _ => _events.Add("begin");
        drag.OnPrevEndDragAction += _ => _events.Add("prevEnd");
        drag.OnEndDragAction += _ => _events.Add("end");
        drag.OnTweenStartAction += _ => _events.Add("tweenStart");
        drag.OnTweenBackAction += _ => _events.Add("tweenBack");
        _scene.Test.RunFrame();
        return drag;
    }

    /// <summary>
    /// Press and Release follow each other with no extra held frame between them. The next test
    /// adds just that frame and gets a drag.
    /// </summary>
    [Fact]
    public void A_press_released_in_the_next_frame_raises_no_drag_callbacks()
    {
        var drag = Draggable();
        _scene.Press(Vector2.Zero);
        _scene.Release();

        Assert.Empty(_events);
        Assert.False(drag.isDragging);
    }

    [Fact]
    public void A_press_held_one_more_frame_begins_a_drag_without_moving()
    {
        var drag = Draggable();
        drag.dragChangeScale = 1.2f;
        _scene.Press(Vector2.Zero);
        // The press time is already stored when Press returns, although the drag itself begins
        // only with the frame run below.
        Assert.Equal(_scene.Test.Engine.Time.RealtimeSinceStartup, drag.mouseDownTime);
        _scene.Test.RunFrame();

        Assert.Equal(["prevBegin", "begin"], _events);
        Assert.True(drag.isDragging);
        // The lift scale is checked after 0.3 s rather than at once. At the default frame length
        // that is 18 frames, since 17 give 2,833,339 ticks and 3,000,000 are needed.
        _scene.Test.RunSeconds(0.3);
        Assert.Equal(new Vector3(1.2f), drag.Transform.LocalScale, new Vector3Tolerance());
    }

    /// <summary>
    /// The sprite is grabbed 0.25 right of its centre and the pointer goes to 2.25, so the centre
    /// must head for 2.25 - 0.25 = 2. The first following frame covers 0.32 of that way and lands
    /// at 0.64.
    /// </summary>
    [Fact]
    public void Following_starts_soft_and_keeps_the_grab_offset()
    {
        var drag = Draggable();
        _scene.Press(new Vector2(0.25f, 0));
        _scene.Test.RunFrame();
        _scene.MoveTo(new Vector2(2.25f, 0));

        // The drag began on the held frame after the press; the next frame moves 0.31 of the way to the pointer less the 0.25 grab offset.
        Assert.Equal(2f * 0.32f, drag.Transform.Position.X, 3);
        // After 120 more frames the easing has closed the gap to within three decimals. The result
        // is 2 and not 2.25, which shows that the grab offset is kept to the end.
        _scene.MoveTo(new Vector2(2.25f, 0), 120);
        Assert.Equal(2f, drag.Transform.Position.X, 3);
    }

    /// <summary>
    /// The pointer ends at (1, 1) and dragOffset adds (0, 1), giving (1, 2). The grab at x = 0.25
    /// plays no part in this mode; if it were kept, x would end at 0.75.
    /// </summary>
    [Fact]
    public void The_origin_point_mode_puts_the_object_under_the_pointer_plus_the_offset()
    {
        var drag = Draggable();
        drag.isDragOriginPoint = true;
        drag.dragOffset = new Vector2(0, 1);
        _scene.Press(new Vector2(0.25f, 0));
        _scene.MoveTo(new Vector2(1, 1), 120);

        Assert.Equal(new Vector3(1, 2, 0), drag.Transform.Position, new Vector3Tolerance());
    }

    /// <summary>
    /// The cover has sorting order 5 and lies at the same place as the sticker. With dragIgnoreTop
    /// true the covered sticker refuses the press; with false it is grabbed through the cover.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_collider_on_top_refuses_the_press_only_with_ignore_top(bool ignoreTop, bool grabbed)
    {
        var drag = Draggable();
        drag.dragIgnoreTop = ignoreTop;
        _scene.AddSprite("cover", new Vector3(0, 0, 0), order: 5);
        _scene.Press(Vector2.Zero);
        _scene.Test.RunFrame();

        Assert.Equal(grabbed, drag.isDragging);
    }

    [Fact]
    public void A_press_declared_on_the_ui_is_ignored()
    {
        var drag = Draggable();
        // Set before Press, because the press is handled within that call. Without the flag, the
        // held frame that follows would have begun a drag.
        Kelvane.Toolkit.Pointer.InputUtil.isOnUI = true;
        _scene.Press(Vector2.Zero);
        _scene.Test.RunFrame();

        Assert.Empty(_events);
        Assert.False(drag.isDragging);
    }

    /// <summary>
    /// The position is captured mid-drag, then the pointer moves on for five frames with two
    /// touches down. The exact comparison means that not even a small easing step may happen
    /// meanwhile.
    /// </summary>
    [Fact]
    public void A_second_finger_freezes_the_drag_while_it_stays()
    {
        var drag = Draggable();
        _scene.Press(Vector2.Zero);
        _scene.MoveTo(new Vector2(1, 0), 2);
        var before = drag.Transform.Position;
        _scene.Input.TouchDown(1, _scene.Screen(Vector2.Zero));
        _scene.Input.TouchDown(2, _scene.Screen(new Vector2(3, 3)));
        _scene.MoveTo(new Vector2(3, 0), 5);

        Assert.Equal(before, drag.Transform.Position);
        // Touch 1 stays down here, so lifting the second touch is enough for following to resume.
        _scene.Input.TouchUp(2);
        _scene.Test.RunFrames(3);
        Assert.NotEqual(before, drag.Transform.Position);
    }

    /// <summary>
    /// Layer, order and depth are compared as one tuple, once after the drag begins and again
    /// straight after Release. No frame is run in between by the test, so the old values must be
    /// back when Release returns. The event list also shows that a plain release raises neither
    /// tween callback.
    /// </summary>
    [Fact]
    public void While_held_the_object_is_lifted_in_order_depth_and_layer_and_put_down_on_release()
    {
        var drag = Draggable();
        var sprite = drag.GetComponent<SpriteRenderer>()!;
        drag.dragChangeOrder = 10;
        drag.dragOffsetZ = -1;
        drag.dragSortLayerName = "Effects";
        _scene.Press(Vector2.Zero);
        _scene.Test.RunFrame();

        Assert.Equal(("Effects", 10, -1f), (sprite.SortingLayerName, sprite.SortingOrder, drag.Transform.Position.Z));
        _scene.Release();
        Assert.Equal(("Default", 0, 0f), (sprite.SortingLayerName, sprite.SortingOrder, drag.Transform.Position.Z));
        Assert.Equal(["prevBegin", "begin", "prevEnd", "end"], _events);
    }

    /// <summary>
    /// The factor multiplies the object's own scale: 2 x 1.5 = 3, and 2 x 0 = 0. The zero row
    /// matters because the old scale cannot be found by dividing the lifted one by the factor; it
    /// has to be remembered from before the lift.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_lift_scale_comes_back_after_a_release_that_keeps_the_object(float scale)
    {
        var drag = Draggable();
        drag.Transform.LocalScale = new Vector3(2);
        drag.dragChangeScale = scale;
        _scene.Press(Vector2.Zero);
        _scene.Test.RunSeconds(0.3);
        Assert.Equal(new Vector3(2 * scale), drag.Transform.LocalScale, new Vector3Tolerance());
        _scene.Release();
        _scene.Test.RunSeconds(0.3);

        Assert.Equal(new Vector3(2), drag.Transform.LocalScale, new Vector3Tolerance());
    }

    /// <summary>
    /// Both checks are handlers of one event, and the result of the last one added counts: true
    /// followed by false refuses the drag. Once allow turns true, the next held frame begins the
    /// drag without a new press, so a refusal does not use up the press.
    /// </summary>
    [Fact]
    public void A_refused_begin_is_asked_again_on_every_held_frame_and_the_last_check_decides()
    {
        var drag = Draggable();
        var allow = false;
        drag.DragValidCheckEvent += () => true;
        drag.DragValidCheckEvent += () => allow;
        _scene.Press(Vector2.Zero);
        _scene.Test.RunFrames(2);
        Assert.False(drag.canDrag);
        Assert.Empty(_events);

        allow = true;
        _scene.Test.RunFrame();
        Assert.True(drag.canDrag);
        Assert.Equal(["prevBegin", "begin"], _events);
    }

    /// <summary>
    /// The query is made at triggerPos, not at the pointer, which stays at the origin throughout.
    /// Two held frames over empty space give two OnHoverOut messages, so the frame that begins the
    /// drag already sends one. MessageLog writes the dragged object's name in round brackets for
    /// the target, and the names of the objects found in square brackets for the dragged object.
    /// </summary>
    [Fact]
    public void Hovering_sends_messages_every_drag_frame_and_the_drop_reaches_the_target()
    {
        var drag = Draggable();
        drag.sendHoverEvent = true;
        var own = drag.SceneObject.AddComponent<MessageLog>();
        var target = _scene.AddSprite("target", new Vector3(4, 0, 0)).SceneObject.AddComponent<MessageLog>();
        drag.dragRayCastMask = -1;
        _scene.Press(Vector2.Zero);
        drag.triggerPos = new SceneObject("probe").Transform;
        drag.triggerPos.Position = new Vector3(-3, 0, 0);
        _scene.Test.RunFrames(2);
        Assert.Equal(["OnHoverOut", "OnHoverOut"], own.Received);

        // Clearing the log leaves just the messages of the one hover frame and the release, so the
        // exact lists below also rule out a second hover during the drop.
        own.Received.Clear();
        drag.triggerPos.Position = new Vector3(4, 0, 0);
        _scene.Test.RunFrame();
        _scene.Release();

        Assert.Equal(["OnHover(sticker)", "OnDrop(sticker)"], target.Received);
        Assert.Equal(["OnHover[target]", "OnDrop[target]"], own.Received);
    }

    [Fact]
    public void With_its_own_collider_first_the_drop_reaches_no_other_object_but_the_own_object_gets_the_array()
    {
        var drag = Draggable();
        drag.sendHoverEvent = true;
        // Order 5 puts the dragged sprite's own collider ahead of the one below it in the query
        // result. The drop is therefore not passed on to the object below, though both names
        // appear in the array that the dragged object receives.
        drag.GetComponent<SpriteRenderer>()!.SortingOrder = 5;
        var own = drag.SceneObject.AddComponent<MessageLog>();
        var below = _scene.AddSprite("below", Vector3.Zero).SceneObject.AddComponent<MessageLog>();
        _scene.Press(Vector2.Zero);
        _scene.Test.RunFrame();
        _scene.Release();

        Assert.DoesNotContain(below.Received, m => m.StartsWith("OnDrop", StringComparison.Ordinal));
        Assert.Contains("OnDrop[sticker,below]", own.Received);
    }

    /// <summary>
    /// Subscribing to OnDropColliderAction takes the place of the OnDrop message: the target's log
    /// has no drop, while the callback gets the colliders found.
    /// </summary>
    [Fact]
    public void Callbacks_replace_the_messages_and_content_names_reach_only_marked_receivers()
    {
        var drag = Draggable();
        drag.sendHoverEvent = true;
        drag.onHoverOutMethodName = "Hidden";
        drag.triggerPos = new SceneObject("probe").Transform;
        drag.triggerPos.Position = new Vector3(-3, 0, 0);
        var own = drag.SceneObject.AddComponent<MessageLog>();
        var target = _scene.AddSprite("target", new Vector3(4, 0, 0)).SceneObject.AddComponent<MessageLog>();
        var dropped = new List<string>();
        drag.OnDropColliderAction += (_, found) => dropped.AddRange(found.Select(c => c.Name));
        _scene.Press(Vector2.Zero);
        _scene.Test.RunFrame();
        // The probe is over empty space, where the default method name produced a message per held
        // frame in the hover test. With the name changed to Hidden, the log stays empty.
        Assert.Empty(own.Received);

        // No frame is run after this move, so finding the target proves that the drop query reads
        // triggerPos at release and does not reuse an earlier hover result.
        drag.triggerPos.Position = new Vector3(4, 0, 0);
        _scene.Release();

        Assert.DoesNotContain(target.Received, m => m.StartsWith("OnDrop", StringComparison.Ordinal));
        Assert.Contains("target", dropped);
    }

    /// <summary>
    /// The probe is a child of the dragged object, so it shows where the object is when the query
    /// runs. Release puts the object back at the origin first; the probe is then at (0, 0.2) and
    /// finds home instead of away at x = 3. The sequence also shows that tweenStart is raised
    /// between prevEnd and end for a return that takes no time, with no tweenBack.
    /// </summary>
    [Fact]
    public void An_immediate_back_effect_runs_the_drop_query_at_the_home_position()
    {
        var drag = Draggable();
        drag.sendHoverEvent = true;
        drag.releaseAutoBack = true;
        drag.backEffect = DragBackEffect.Immediately;
        // Needed because home covers the sticker with order 5 and would otherwise make it refuse
        // the press.
        drag.dragIgnoreTop = false;
        var home = _scene.AddSprite("home", new Vector3(0, 0, 1), order: 5).SceneObject.AddComponent<MessageLog>();
        var away = _scene.AddSprite("away", new Vector3(3, 0, 1), order: 5).SceneObject.AddComponent<MessageLog>();
        drag.dropRayCastMask = -1;
        drag.triggerPos = new SceneObject("probe").Transform;
        drag.triggerPos.SetParent(drag.Transform, false);
        drag.triggerPos.LocalPosition = new Vector3(0, 0.2f, 0);
        _scene.Press(Vector2.Zero);
        _scene.MoveTo(new Vector2(3, 0), 120);
        _scene.Release();

        Assert.Equal(Vector3.Zero, drag.Transform.Position);
        Assert.Contains("OnDrop(sticker)", home.Received);
        Assert.DoesNotContain("OnDrop(sticker)", away.Received);
        Assert.Equal(["prevBegin", "begin", "prevEnd", "tweenStart", "end"], _events);
    }

    /// <summary>
    /// While the tween runs the component is disabled, and a press right on the moving object must
    /// not begin a drag. The final position is compared without a tolerance, so the tween has to
    /// end exactly at home.
    /// </summary>
    [Fact]
    public void A_tweened_return_locks_the_object_until_it_is_home()
    {
        var drag = Draggable();
        drag.releaseAutoBack = true;
        drag.backEffect = DragBackEffect.TweenPosition;
        drag.backDuring = 0.5f;
        _scene.Press(Vector2.Zero);
        _scene.MoveTo(new Vector2(3, 0), 60);
        _scene.Release();

        Assert.False(drag.Enabled);
        _scene.Press(drag.Transform.Position.AsVector2());
        _scene.Test.RunFrame();
        Assert.False(drag.isDragging);
        _scene.Release();

        // The tween lasts 0.5 s and has already used the frames of the second press, so another
        // 0.5 s is enough to finish it.
        _scene.Test.RunSeconds(0.5);
        Assert.True(drag.Enabled && drag.canDrag);
        Assert.Equal(Vector3.Zero, drag.Transform.Position);
        Assert.Equal("tweenBack", _events[^1]);
    }

    /// <summary>
    /// BackPosition is called with no drag before it, on an object moved away from home so that
    /// there is a way back. The seconds leave each effect time to finish: plain Destroy gets 0.05
    /// s, three default frames. The last two rows show that TweenScale and Keep leave the object
    /// alive.
    /// </summary>
    [Theory]
    [InlineData(DragBackEffect.ScaleDestroy, 0.6, true)]
    [InlineData(DragBackEffect.FadeOutDestroy, 0.7, true)]
    [InlineData(DragBackEffect.Destroy, 0.05, true)]
    [InlineData(DragBackEffect.TweenScale, 0.6, false)]
    [InlineData(DragBackEffect.Keep, 0.6, false)]
    public void Back_effects_that_destroy_end_with_the_object_gone(DragBackEffect effect, double seconds, bool gone)
    {
        var drag = Draggable();
        drag.Transform.Position = new Vector3(1, 1, 0);
        drag.BackPosition(effect);
        _scene.Test.RunSeconds(seconds);

        Assert.Equal(gone, drag.SceneObject.IsGone);
    }

    /// <summary>
    /// The effect passed as an argument holds for that call and must not be written to backEffect,
    /// or later releases would use it too. The field can still be read after the scene object is
    /// gone.
    /// </summary>
    [Fact]
    public void A_one_off_effect_leaves_the_configured_one()
    {
        var drag = Draggable();
        drag.backEffect = DragBackEffect.TweenPosition;
        drag.BackPosition(DragBackEffect.Destroy);
        _scene.Test.RunFrame();

        Assert.True(drag.SceneObject.IsGone);
        Assert.Equal(DragBackEffect.TweenPosition, drag.backEffect);
    }

    /// <summary>
    /// No frame is run after the focus is lost, so the end of the drag must be raised within
    /// SetFocus itself. SetDefaultPosition likewise moves the object at once, back to where it was
    /// created.
    /// </summary>
    [Fact]
    public void Losing_focus_mid_drag_releases_and_defaults_can_be_put_back()
    {
        var drag = Draggable();
        _scene.Press(Vector2.Zero);
        _scene.MoveTo(new Vector2(2, 0), 30);
        _scene.Test.Engine.SetFocus(false);

        Assert.Equal("end", _events[^1]);
        Assert.False(drag.isDragging);
        drag.SetDefaultPosition();
        Assert.Equal(Vector3.Zero, drag.Transform.Position);
    }
}
