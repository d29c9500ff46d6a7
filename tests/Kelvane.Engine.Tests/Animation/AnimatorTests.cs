/*
 * Checks how an animator moves between states and writes clip values to scene objects, using a
 * test engine whose frames have a fixed length. Each test builds clips and a controller in code or
 * from JSON, gives the controller to an Animator, runs a counted number of frames and compares
 * values worked out from the elapsed time. Two small behaviours at the end receive the clips'
 * events, which reach them by method name. Because the expected numbers depend on frame counts,
 * adding or removing a RunFrame call shifts the checks that follow it.
 */
using System.Numerics;
using Kelvane.Engine.Animation;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// A tenth of a second per frame, so ten frames make one second of clip time.
    /// </summary>
    private readonly TestEngine _test = new(TimeSpan.TicksPerSecond / 10);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Builds three states whose first, "idle", is the one an animator starts in. The transition
    /// with a null source can be taken from any state, while "idle" to "wobble" needs both of its
    /// conditions at once. "disappear" has no condition on its way out and leaves when its clip has
    /// played once, at exit time 1. "wobble" reuses the idle clip at double speed.
    /// </summary>
    private static AnimatorController ItemController(AnimationClip idle, AnimationClip disappear)
    {
        var controller = new AnimatorController("item");
        controller.Parameters.Add(new AnimatorControllerParameter("disappear", AnimatorControllerParameterType.Trigger));
        controller.Parameters.Add(new AnimatorControllerParameter("package_idle", AnimatorControllerParameterType.Bool));
        controller.Parameters.Add(new AnimatorControllerParameter("ingredient_offset", AnimatorControllerParameterType.Float, 0.5f));
        controller.States.Add(new AnimatorState("idle", idle));
        controller.States.Add(new AnimatorState("disappear", disappear));
        controller.States.Add(new AnimatorState("wobble", idle, Speed: 2f));
        controller.Transitions.Add(new AnimatorStateTransition(null, "disappear",
            [new AnimatorCondition("disappear", AnimatorConditionMode.If)]));
        controller.Transitions.Add(new AnimatorStateTransition("idle", "wobble",
            [new AnimatorCondition("package_idle", AnimatorConditionMode.If),
             new AnimatorCondition("ingredient_offset", AnimatorConditionMode.Greater, 1f)]));
        controller.Transitions.Add(new AnimatorStateTransition("disappear", "idle", [], HasExitTime: true, ExitTime: 1f));
        return controller;
    }

    [Fact]
    public void Triggers_flags_and_floats_drive_transitions_and_unknown_parameters_do_not_fail()
    {
        var idle = new AnimationClip("idle") { IsLooping = true };
        idle.SetCurve("", ClipProperty.PositionX, Curve.Linear(0, 0, 1, 10));
        var disappear = new AnimationClip("disappear");
        disappear.SetCurve("", ClipProperty.ScaleX, Curve.Linear(0, 1, 0.5f, 0));
        var item = new SceneObject("item");
        var animator = item.AddComponent<Animator>();
        animator.RuntimeAnimatorController = ItemController(idle, disappear);

        // Three frames are 0.3 s on a curve rising 10 per second, which puts X at 3.
        _test.RunFrames(3);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(3f, item.Transform.LocalPosition.X, 3);

        // Neither of the next two names is a parameter of the controller: the calls must do
        // nothing, and the flag still reads false after being set.
        animator.SetTrigger("bonus_appear");
        animator.SetBool("no such flag", true);
        animator.SetFloat("ingredient_offset", 2f);
        Assert.Equal(2f, animator.GetFloat("ingredient_offset"));
        Assert.False(animator.GetBool("no such flag"));
        // The float is now 2, above its threshold of 1, but the flag is still off, so one met
        // condition of two must not move the state.
        _test.RunFrame();
        Assert.Equal("idle", animator.CurrentStateName);
        animator.SetBool("package_idle", true);
        _test.RunFrame();
        Assert.Equal("wobble", animator.CurrentStateName);

        animator.SetTrigger("disappear");
        // A trigger withdrawn before a frame has run must leave no trace; the same trigger left
        // set is taken in the next frame.
        animator.ResetTrigger("disappear");
        _test.RunFrame();
        Assert.Equal("wobble", animator.CurrentStateName);
        animator.SetTrigger("disappear");
        _test.RunFrame();
        Assert.Equal("disappear", animator.CurrentStateName);
        // The frame that took the transition left the new state at time zero, so these three
        // frames give 0.3 s of a 0.5 s curve from 1 to 0, a scale of 0.4. Two more reach the end
        // and a scale of 0.
        _test.RunFrames(3);
        Assert.Equal(1f - 0.3f / 0.5f, item.Transform.LocalScale.X, 3);
        _test.RunFrames(2);
        Assert.Equal(0f, item.Transform.LocalScale.X, 3);
        // The trigger was used up, but the flag and the float still hold, so the way back through
        // "idle" leads on to "wobble" by the end of this frame.
        _test.RunFrames(1);
        Assert.Equal("wobble", animator.CurrentStateName);

        // Rebinding discards what was set at run time: the first state returns, the float goes
        // back to its default of 0.5 and the flag to false.
        animator.Rebind();
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.GetFloat("ingredient_offset"));
        Assert.False(animator.GetBool("package_idle"));
        animator.Enabled = false;
        var before = item.Transform.LocalPosition;
        _test.RunFrames(2);
        Assert.Equal(before, item.Transform.LocalPosition);
        // Covers the unknown parameter names used above as well: they may not leave a warning or
        // an error in the log.
        Assert.DoesNotContain(_test.Logs.Entries, e => e.Type != global::Kelvane.Engine.Logging.LogType.Info);
    }

    /// <summary>
    /// The curve paths name children of the animator's object. The sprite key sits at 0.45 s and
    /// the event at 0.5 s, so frame four (0.4 s) comes before both and frame five (0.5 s) reaches
    /// both.
    /// </summary>
    [Fact]
    public void A_clip_drives_child_rotation_colour_and_sprites_and_calls_its_events()
    {
        var texture = new Texture2D(4, 4);
        var first = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var second = Sprite.Create(texture, new Rect(2, 2, 2, 2), new Vector2(0.5f, 0.5f));
        var clip = new AnimationClip("popup");
        clip.SetCurve("body", ClipProperty.RotationZ, Curve.Linear(0, 0, 1, 90));
        clip.SetCurve("body", ClipProperty.ColorA, Curve.Linear(0, 1, 1, 0));
        clip.SpriteTracks.Add(new SpriteTrack("body", [new SpriteKey(0, first), new SpriteKey(0.45f, second)]));
        clip.Events.Add(new AnimationEvent(0.5f, "PopupFinish"));
        clip.SetCurve("panel", ClipProperty.AnchoredPositionY, Curve.Linear(0, -100, 1, 0));
        var controller = new AnimatorController("popup");
        controller.States.Add(new AnimatorState("show", clip));
        var root = new SceneObject("popup");
        var events = root.AddComponent<PopupEvents>();
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        var renderer = body.AddComponent<SpriteRenderer>();
        // The anchored position belongs to RectTransform, so this child is created with one
        // instead of a plain transform.
        var panel = (Kelvane.Engine.UI.RectTransform)SceneObject.CreateWith<Kelvane.Engine.UI.RectTransform>("panel").Transform;
        panel.SetParent(root.Transform, false);
        root.AddComponent<Animator>().RuntimeAnimatorController = controller;

        _test.RunFrames(4);
        Assert.Same(first, renderer.Sprite);
        Assert.Equal(0, events.Finished);
        _test.RunFrame();
        Assert.Same(second, renderer.Sprite);
        // Halfway through the one-second curves: 90 degrees gives 45, alpha 1 to 0 gives 0.5, and
        // -100 to 0 gives -50.
        Assert.Equal(45f, body.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, renderer.Color.A, 3);
        Assert.Equal(-50f, panel.AnchoredPosition.Y, 3);
        Assert.Equal(1, events.Finished);
        // Ten more frames run past the end of a clip that does not loop: the rotation holds its
        // last value and the event is not called again.
        _test.RunFrames(10);
        Assert.Equal(1, events.Finished);
        Assert.Equal(90f, body.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Animators_advance_in_the_order_they_were_enabled()
    {
        // A looping clip as long as a frame, with an event inside it: every animator notes itself once a frame.
        var clip = new AnimationClip("tick") { IsLooping = true, Length = 0.1f };
        clip.Events.Add(new AnimationEvent(0.05f, "Note"));
        var controller = new AnimatorController("ticker");
        controller.States.Add(new AnimatorState("tick", clip));
        var journal = new List<string>();
        var animators = new Dictionary<string, Animator>();
        // Creating the objects in this order also enables their animators in it, which sets the
        // first expected sequence.
        foreach (var name in new[] { "a", "b", "c" })
        {
            var obj = new SceneObject(name);
            obj.AddComponent<Notes>().Journal = journal;
            animators[name] = obj.AddComponent<Animator>();
            animators[name].RuntimeAnimatorController = controller;
        }

        // Clears the journal first, so the string compared holds the notes of one frame only.
        void Frame(string expected)
        {
            journal.Clear();
            _test.RunFrame();
            Assert.Equal(expected, string.Join(' ', journal));
        }

        Frame("a b c");
        // Turning an animator off and on again without a frame between still moves it to the end
        // of the order.
        animators["a"].Enabled = false;
        animators["a"].Enabled = true;
        Frame("b c a");
        animators["b"].SceneObject.SetActive(false);
        Frame("c a");
        // "b" comes back behind "a", and destroying only the animator component of "c" is enough
        // to silence it while its object stays.
        animators["b"].SceneObject.SetActive(true);
        SceneObject.DestroyImmediate(animators["c"]);
        Frame("a b");
    }

    /// <summary>
    /// Writes its object's name to a journal shared by the three objects, so the list shows who
    /// advanced first.
    /// </summary>
    private sealed class Notes : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        public void Note() => Journal.Add(SceneObject.Name);
    }

    /// <summary>
    /// Counts calls, so a test can tell an event that fired once from one that fired again.
    /// </summary>
    private sealed class PopupEvents : Behaviour
    {
        public int Finished { get; private set; }

        public void PopupFinish() => Finished++;
    }

    [Fact]
    public void A_controller_from_content_json_plays_and_its_mistakes_name_the_field()
    {
        var texture = new Texture2D(2, 2);
        var star = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // The last argument resolves sprite names and may return null. The sprite track and the
        // curve give no path and so act on the animator's own object, and the exit transition
        // gives no exit time.
        var controller = AnimatorController.FromJson("""
            {"parameters": [{"name": "tip", "type": "Trigger"}],
             "states": [{"name": "idle"}, {"name": "tip", "clip": "tip"}],
             "transitions": [{"to": "tip", "conditions": [{"parameter": "tip", "mode": "If"}]},
                             {"from": "tip", "to": "idle", "hasExitTime": true}],
             "clips": [{"name": "tip", "curves": [{"property": "ScaleY", "keys": [[0, 1], [0.2, 1.5]]}],
                        "sprites": [{"keys": [[0, "star"]]}], "events": [{"time": 0.2, "function": "Tipped"}]}]}
            """, "item", "item.controller.json", name => name == "star" ? star : null);
        var item = new SceneObject("item");
        var renderer = item.AddComponent<SpriteRenderer>();
        var animator = item.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        animator.SetTrigger("tip");
        // The first frame takes the trigger and the next two play the 0.2 s clip to its end. The
        // state is then back at "idle", which has no clip, so the scale stays at 1.5.
        _test.RunFrames(3);
        Assert.Equal(1.5f, item.Transform.LocalScale.Y, 3);
        Assert.Same(star, renderer.Sprite);
        Assert.Equal("idle", animator.CurrentStateName);

        var error = Assert.Throws<AssetFormatException>(() => AnimatorController.FromJson(
            """{"clips": [{"name": "a", "curves": [{"property": "Size", "keys": []}]}]}""", "bad", "bad.json"));
        // The whole message is compared, including the list of property names, so a change to that
        // list must be made here too.
        Assert.Equal("bad.json: clips[0].curves[0].property: \"Size\" is not one of PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, RotationZ, ColorR, ColorG, ColorB, ColorA, AnchoredPositionX, AnchoredPositionY", error.Message);
        Assert.Throws<AssetFormatException>(() => AnimatorController.FromJson("""{"states": [{"name": "a", "clip": "none"}]}""", "bad", "bad.json"));
    }
}
