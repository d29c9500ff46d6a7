/*
 * Checks the order and timing of the rendering callbacks that behaviours receive. Listener
 * components write "object:event" entries into the static Heard list, and Frame empties that list,
 * runs one frame and returns what was heard. A test therefore sees the events of one frame at a
 * time, and compares successive frames to tell a one-time change from a repeated event.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Drawing;

/// <summary>The drawing's stages and visibility changes, as the behaviours that listen hear them.</summary>
public class RenderEventsTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the listeners through AddComponent and they have no
    /// reference to the test. xUnit runs the tests of one class one after another, so they do not
    /// mix their entries.
    /// </summary>
    private static readonly List<string> Heard = [];
    private readonly DrawingScene _scene = new();

    public RenderEventsTests() => Heard.Clear();

    public void Dispose() => _scene.Dispose();

    private sealed class Listener : Behaviour, IVisibilityHandler, IWillRenderObjectHandler, ICameraStageHandler,
        IRenderObjectHandler
    {
        private void Note(string what) => Heard.Add($"{SceneObject.Name}:{what}");

        public void OnBecameVisible() => Note("visible");

        public void OnBecameInvisible() => Note("invisible");

        public void OnWillRenderObject() => Note("will render");

        public void OnPreCull() => Note("pre cull");

        public void OnPreRender() => Note("pre render");

        public void OnPostRender() => Note("post render");

        public void OnRenderObject() => Note("render object");
    }

    private string[] Frame()
    {
        Heard.Clear();
        _scene.Test.RunFrame();
        return [.. Heard];
    }

    [Fact]
    public void A_frame_tells_the_camera_stages_the_drawn_object_and_then_who_became_visible()
    {
        _scene.Camera.SceneObject.AddComponent<Listener>();
        var star = _scene.AddSprite("star", DrawingScene.NewSprite(DrawingScene.NewTexture("t")));
        star.SceneObject.AddComponent<Listener>();

        // Camera stages reach the listener on the camera's object and "will render" the one on the
        // sprite, while "render object" reaches both. Visibility is reported last, once drawing is
        // done.
        Assert.Equal([
            "Main Camera:pre cull", "star:will render", "Main Camera:pre render", "Main Camera:post render",
            "Main Camera:render object", "star:render object", "star:visible",
        ], Frame());
        // The star was visible in the previous frame already, so nothing changed and nothing is
        // told.
        Assert.DoesNotContain("star:visible", Frame());
    }

    /// <summary>
    /// Each row holds a label, an action that takes the sprite out of view and one that undoes it.
    /// An x of 50 is far beyond the view's half width of 2.8125.
    /// </summary>
    public static TheoryData<string, Action<SpriteRenderer>, Action<SpriteRenderer>> Leaving => new()
    {
        { "moved out of the view", r => r.Transform.Position = new Vector3(50, 0, 0), r => r.Transform.Position = Vector3.Zero },
        { "disabled", r => r.Enabled = false, r => r.Enabled = true },
        { "put on a layer the camera does not draw", r => r.SceneObject.Layer = 5, r => r.SceneObject.Layer = 0 },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void A_renderer_that_leaves_every_view_becomes_invisible_and_visible_again_when_back(string _,
        Action<SpriteRenderer> leave, Action<SpriteRenderer> back)
    {
        var star = _scene.AddSprite("star", DrawingScene.NewSprite(DrawingScene.NewTexture("t")));
        star.SceneObject.AddComponent<Listener>();
        // Clears bit 5 alone, so layer 0 is still drawn and moving the sprite to layer 5 hides it.
        _scene.Camera.CullingMask = ~(1 << 5);
        // The star must first become visible, or leaving would be no change to report.
        Frame();

        leave(star);
        var away = Frame();
        Assert.Contains("star:invisible", away);
        Assert.DoesNotContain("star:will render", away);
        // A second frame away must stay silent: the event marks the change, not the state.
        Assert.DoesNotContain("star:invisible", Frame());
        back(star);
        Assert.Contains("star:visible", Frame());
    }

    [Fact]
    public void A_disabled_listener_hears_nothing()
    {
        var star = _scene.AddSprite("star", DrawingScene.NewSprite(DrawingScene.NewTexture("t")));
        // This disables the listener and not the renderer, so the star is still drawn while its
        // callbacks are withheld.
        star.SceneObject.AddComponent<Listener>().Enabled = false;
        Assert.Empty(Frame());
    }
}
