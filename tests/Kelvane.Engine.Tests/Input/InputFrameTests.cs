/*
 * Drives the input system through a test engine: each test queues changes on the injector, runs
 * frames, and reads the answers back through the static input class. Queued changes show up when a
 * frame runs, so the order is inject, RunFrame, then assert or copy the answers. The class is
 * aliased to In because the bare name Input would resolve to this test namespace.
 */
using System.Numerics;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;
using In = Kelvane.Engine.Input.Input;

namespace Kelvane.Engine.Tests.Input;

public sealed class InputFrameTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly InputSystem _input;

    public InputFrameTests()
    {
        _input = InputSystem.For(_test.Engine);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>"D", "H", "U" for down, held and up this frame.</summary>
    private static string Buttons(int button) =>
        $"{(In.GetMouseButtonDown(button) ? "D" : "-")}{(In.GetMouseButton(button) ? "H" : "-")}{(In.GetMouseButtonUp(button) ? "U" : "-")}";

    [Fact]
    public void A_click_injected_at_once_is_seen_as_press_frame_then_release_frame()
    {
        // Click queues press and release together, yet they are spread over two frames so that the
        // press can be seen: "DH-", then "--U", then nothing.
        _input.Injector.Click(0, new Vector2(10, 20));
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            _test.RunFrame();
            seen.Add(Buttons(0));
        }

        Assert.Equal(["DH-", "--U", "---"], seen);
        Assert.Equal(new Vector3(10, 20, 0), In.MousePosition);
    }

    [Fact]
    public void Answers_stay_fixed_for_the_whole_frame()
    {
        var probe = new SceneObject("probe").AddComponent<ButtonProbe>();
        _input.Injector.PressButton(1);
        _test.RunFrame();
        // Queued after frame 1 has run, so it first shows in frame 2. The probe reads in Update
        // and LateUpdate, which gives two equal entries per frame.
        _input.Injector.ReleaseButton(1);

        Assert.Equal(["DH-", "DH-"], probe.Seen);
        _test.RunFrame();
        Assert.Equal(["DH-", "DH-", "--U", "--U"], probe.Seen);
    }

    [Fact]
    public void The_mouse_is_the_first_touch_while_its_button_is_held()
    {
        _input.Injector.MovePointer(new Vector2(5, 5));
        _input.Injector.PressButton(0);
        _test.RunFrame();
        var began = In.GetTouch(0);
        _input.Injector.MovePointer(new Vector2(9, 5));
        _test.RunFrame();
        var moved = In.GetTouch(0);
        _input.Injector.ReleaseButton(0);
        _test.RunFrame();
        var ended = In.GetTouch(0);
        // The Ended phase lasts one frame; this extra frame brings the touch count back to 0.
        _test.RunFrame();

        Assert.Equal((0, TouchPhase.Began), (began.FingerId, began.Phase));
        // The delta is the move since the previous frame: (9, 5) minus (5, 5).
        Assert.Equal((TouchPhase.Moved, new Vector2(4, 0)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(0, In.TouchCount);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_multi_touch_switch_limits_touches_to_the_first(bool multiTouch, int expected)
    {
        In.MultiTouchEnabled = multiTouch;
        _input.Injector.TouchDown(7, new Vector2(100, 100));
        _input.Injector.TouchDown(3, new Vector2(200, 200));
        _test.RunFrame();

        Assert.Equal(expected, In.TouchCount);
        // The first touch is the one that went down first, not the lowest finger id. That touch
        // also drives mouse button 0 and the pointer position.
        Assert.Equal(7, In.GetTouch(0).FingerId);
        Assert.True(In.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(100, 100, 0), In.MousePosition);
    }

    [Fact]
    public void Keys_and_text_come_from_the_queue_one_change_per_frame()
    {
        _input.Injector.KeyDown(KeyCode.Q);
        _input.Injector.KeyUp(KeyCode.Q);
        _input.Injector.Type("hi");
        _input.Injector.Scroll(new Vector2(0, -1));
        _test.RunFrame();
        // Copied before the next frame replaces the answers. The release waits for frame 2 because
        // the same key went down in frame 1, and the text and scroll queued behind it wait too.
        var first = (In.GetKeyDown(KeyCode.Q), In.GetKey(KeyCode.Q), In.InputString);
        _test.RunFrame();
        var second = (In.GetKeyUp(KeyCode.Q), In.GetKey(KeyCode.Q), In.InputString,
            In.MouseScrollDelta);

        Assert.Equal((true, true, ""), first);
        Assert.Equal((true, false, "hi", new Vector2(0, -1)), second);
    }

    private sealed class ButtonProbe : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected override void Update() => Seen.Add(Buttons(1));

        protected override void LateUpdate() => Seen.Add(Buttons(1));
    }
}
