/*
 * Checks that the LuaComponent subclasses pass physics, pointer, drag, animator and render events
 * on to the Panel script. Where the engine raises an event itself, a test sets up bodies, a canvas
 * or a camera, runs one frame to get past the start-up events, clears the trace and then causes
 * the event. The other forwards are called directly. Each test ends by comparing the shared trace,
 * so the order of the notes matters as much as their content.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.Engine.UI;

namespace Kelvane.Host.Tests.LuaHost;

/// <summary>The subclasses' forwards, driven by the physics step and the UI event system where the engine has them.</summary>
public class LuaEventForwardTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public LuaEventForwardTests()
    {
        _host.Pack("lua/lua_ui.abpack", ("Panel", LuaScripts.Panel));
        LuaManager.Instance.DoLuaString("trace = {}");
    }

    /// <summary>What one object handling presses and drags hears from a press, a drag and a release.</summary>
    private const string PointerSequence = "OnPointerEnter pointer-1,OnPointerDown pointer-1,OnBeginDrag pointer-1," +
        "OnDrag pointer-1,OnDrag pointer-1,OnPointerUp pointer-1,OnPointerClick pointer-1,OnEndDrag pointer-1";

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a unit for the contact tests: a box collider at the given x. Bodies at -3 and 0 are
    /// apart, and at -0.5 and 0 they overlap.
    /// </summary>
    private SceneObject Body(string name, float x, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        obj.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        return obj;
    }

    [Fact]
    public void Trigger_contacts_of_the_physics_step_reach_the_2D_trigger_methods_with_the_other_collider()
    {
        // Only the mover is a trigger, yet the plain wall that carries the script hears the
        // trigger events.
        var mover = Body("mover", -3, trigger: true);
        _host.Attach<LuaCollision2DComponent>("UI/Panel", obj: Body("wall", 0));
        _host.Test.RunFrame();
        _host.ClearTrace();

        mover.Transform.Position = new Vector3(-0.5f, 0, 0);
        // Two frames are two fixed steps: the first gives Enter, the second Stay. Moving away and
        // running one more gives Exit.
        _host.Test.RunFrames(2);
        mover.Transform.Position = new Vector3(-3f, 0, 0);
        _host.Test.RunFrame();

        Assert.Equal("OnTriggerEnter2D mover,OnTriggerStay2D mover,OnTriggerExit2D mover", _host.Trace());
    }

    [Fact]
    public void Collision_contacts_of_the_physics_step_reach_the_2D_collision_methods_with_the_contact()
    {
        // Neither body is a trigger, so the same movement as in the trigger test is reported as a
        // collision.
        var other = Body("rock", -3);
        _host.Attach<LuaCollision2DComponent>("UI/Panel", obj: Body("wall", 0));
        _host.Test.RunFrame();
        _host.ClearTrace();

        other.Transform.Position = new Vector3(-0.5f, 0, 0);
        _host.Test.RunFrames(2);
        other.Transform.Position = new Vector3(-3f, 0, 0);
        _host.Test.RunFrame();

        Assert.Equal("OnCollisionEnter2D rock,OnCollisionStay2D rock,OnCollisionExit2D rock", _host.Trace());
    }

    [Fact]
    public void A_press_drag_and_release_reach_every_pointer_and_drag_method_of_the_combined_component()
    {
        var inject = UiPanel<LuaUGUIPointerAndDragerComponent>().Inject;
        PressDragRelease(inject);

        Assert.Equal(PointerSequence, _host.Trace());
    }

    [Fact]
    public void The_pointer_component_hears_pointer_events_and_the_drag_component_drag_events()
    {
        var (pointer, inject) = UiPanel<LuaUGUIComponent>();
        var drager = _host.Attach<LuaUGUIDragerComponent>("UI/Panel", obj: pointer.SceneObject);
        // Attaching the second component switched the shared object off and on, which puts new
        // life-cycle notes in the trace after UiPanel had cleared it. This frame adds the drag
        // component's Start, and then everything is cleared.
        _host.Test.RunFrame();
        _host.ClearTrace();
        PressDragRelease(inject);

        // The two components together give exactly the sequence of the combined one, so no event
        // is heard twice. The differing ids show that each has its own Lua instance.
        Assert.Equal(PointerSequence, _host.Trace());
        Assert.NotEqual(pointer.luaTable!["id"], drager.luaTable!["id"]);
    }

    [Theory]
    [InlineData("OnAnimatorIK", "OnAnimatorIK 2")]
    [InlineData("OnAnimatorMove", "OnAnimatorMove")]
    [InlineData("OnCollisionEnter", "OnCollisionEnter contact")]
    [InlineData("OnCollisionExit", "OnCollisionExit contact")]
    [InlineData("OnCollisionStay", "OnCollisionStay contact")]
    [InlineData("OnTriggerEnter", "OnTriggerEnter contact")]
    [InlineData("OnTriggerStay", "OnTriggerStay contact")]
    [InlineData("OnTriggerExit", "OnTriggerExit contact")]
    [InlineData("OnJointBreak", "OnJointBreak 2.5")]
    [InlineData("OnJointBreak2D", "OnJointBreak2D contact")]
    [InlineData("OnBecameVisible", "OnBecameVisible")]
    [InlineData("OnBecameInvisible", "OnBecameInvisible")]
    [InlineData("OnPreCull", "OnPreCull")]
    [InlineData("OnPreRender", "OnPreRender")]
    [InlineData("OnPostRender", "OnPostRender")]
    [InlineData("OnWillRenderObject", "OnWillRenderObject")]
    [InlineData("OnRenderObject", "OnRenderObject")]
    [InlineData("OnRenderImage", "OnRenderImage src dst")]
    public void Every_forward_passes_its_values_when_called_directly(string method, string expected)
    {
        var obj = new SceneObject("host");
        var src = new RenderTexture(2, 2) { Name = "src" };
        var dst = new RenderTexture(2, 2) { Name = "dst" };
        // Picks the component that owns the forward. Methods with their own argument have an arm
        // each; the remaining Collision and Trigger names go to the 3D component with the text
        // "contact" in place of a contact; whatever is left goes to the render component without
        // arguments. The specific arms must stand before the general ones, so a new method with
        // arguments needs its own arm above them.
        Action call = method switch
        {
            "OnAnimatorIK" => () => _host.Attach<LuaAnimatorComponent>("UI/Panel", obj: obj).OnAnimatorIK(2),
            "OnAnimatorMove" => () => _host.Attach<LuaAnimatorComponent>("UI/Panel", obj: obj).OnAnimatorMove(),
            "OnJointBreak" => () => _host.Attach<LuaCollision3DComponent>("UI/Panel", obj: obj).OnJointBreak(2.5f),
            "OnJointBreak2D" => () => _host.Attach<LuaCollision2DComponent>("UI/Panel", obj: obj).OnJointBreak2D("contact"),
            "OnRenderImage" => () => _host.Attach<LuaRenderComponent>("UI/Panel", obj: obj).OnRenderImage(src, dst),
            _ when method.Contains("Collision") || method.Contains("Trigger") => () =>
                typeof(LuaCollision3DComponent).GetMethod(method)!.Invoke(
                    _host.Attach<LuaCollision3DComponent>("UI/Panel", obj: obj), ["contact"]),
            _ => () => typeof(LuaRenderComponent).GetMethod(method)!.Invoke(
                _host.Attach<LuaRenderComponent>("UI/Panel", obj: obj), []),
        };
        call();

        // No frame runs, so the trace holds Awake and OnEnable from attaching, then the forward,
        // and no Start.
        Assert.Equal("Awake host none,OnEnable," + expected, _host.Trace());
    }

    [Fact]
    public void The_drawing_raises_the_render_forwards_of_a_drawn_object_and_its_camera()
    {
        var platform = _host.Test.Engine.Platform;
        platform.ScreenWidth = 200;
        platform.ScreenHeight = 200;
        var camera = new SceneObject("eye");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var star = new SceneObject("star");
        star.AddComponent<SpriteRenderer>().Sprite =
            Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        // Camera and sprite write to the same trace, so its order shows how their events
        // interleave.
        _host.Attach<LuaRenderComponent>("UI/Panel", obj: camera);
        _host.Attach<LuaRenderComponent>("UI/Panel", obj: star);
        _host.Test.RunFrame();
        _host.ClearTrace();

        _host.Test.RunFrame();
        // OnPreCull, OnPreRender and OnPostRender come once, for the camera, and
        // OnWillRenderObject once, for the star. OnRenderObject comes twice, once for each
        // component.
        Assert.Equal("OnPreCull,OnWillRenderObject,OnPreRender,OnPostRender,OnRenderObject,OnRenderObject", _host.Trace());
        // At x = 100 the star is out of the camera's view: its OnWillRenderObject drops out and
        // OnBecameInvisible comes at the end, while OnRenderObject still reaches both.
        star.Transform.Position = new Vector3(100, 0, 0);
        _host.ClearTrace();
        _host.Test.RunFrame();
        Assert.Equal("OnPreCull,OnPreRender,OnPostRender,OnRenderObject,OnRenderObject,OnBecameInvisible", _host.Trace());
    }

    /// <summary>
    /// Builds a canvas with one panel that carries the component and returns it with the pointer
    /// injector, the trace already cleared. The screen and the reference resolution are both 720 by
    /// 1280, so a canvas unit is one pixel; PressDragRelease relies on this with its fixed
    /// coordinates.
    /// </summary>
    private (T Component, InputInjector Inject) UiPanel<T>() where T : LuaComponent, new()
    {
        var platform = _host.Test.Engine.Platform;
        platform.ScreenWidth = 720;
        platform.ScreenHeight = 1280;
        var root = SceneObject.CreateWith<RectTransform>("Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var rect = (RectTransform)SceneObject.CreateWith<RectTransform>("panel").Transform;
        rect.SetParent(root.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(400, 400);
        // The raycaster needs a graphic to hit, or the panel would get no pointer events.
        rect.SceneObject.AddComponent<Image>();
        var component = _host.Attach<T>("UI/Panel", obj: rect.SceneObject);
        _host.Test.RunFrame();
        _host.ClearTrace();
        return (component, InputSystem.For(_host.Test.Engine).Injector);
    }

    /// <summary>
    /// Moves to the centre of the 720 by 1280 screen, presses, drags in three moves and releases,
    /// with a frame after each step so that the event system sees them one by one. The 5 pixel move
    /// is too short to start a drag. The move to 30 gives OnBeginDrag and the first OnDrag, the
    /// move to 60 the second. The pointer is still over the panel on release, so a click is raised
    /// too.
    /// </summary>
    private void PressDragRelease(InputInjector inject)
    {
        var centre = new Vector2(360, 640);
        inject.MovePointer(centre);
        _host.Test.RunFrame();
        inject.PressButton(0);
        _host.Test.RunFrame();
        inject.MovePointer(centre + new Vector2(5, 0));
        _host.Test.RunFrame();
        inject.MovePointer(centre + new Vector2(30, 0));
        _host.Test.RunFrame();
        inject.MovePointer(centre + new Vector2(60, 10));
        _host.Test.RunFrame();
        inject.ReleaseButton(0);
        _host.Test.RunFrame();
    }
}
