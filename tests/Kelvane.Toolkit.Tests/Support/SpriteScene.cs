using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.TestSupport;

namespace Kelvane.Toolkit.Tests.Support;

/// <summary>
/// A test engine with a main camera at (0, 0, -10) over a 720 x 1280 screen (128 pixels per world unit, the world
/// origin at the screen's centre), sprites with unit box colliders, and pointer input injected in world units.
/// </summary>
internal sealed class SpriteScene : IDisposable
{
    private static readonly Texture2D s_texture = WhiteTexture();

    public SpriteScene()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
    }

    public TestEngine Test { get; } = new();

    public Camera Camera { get; }

    public InputInjector Input => InputSystem.For(Test.Engine).Injector;

    /// <summary>A 1 x 1 sprite with a box collider of the same size.</summary>
    public SpriteRenderer AddSprite(string name, Vector3 position, string layer = "Default", int order = 0)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Transform.Position = position;
        renderer.Sprite = Sprite.Create(s_texture, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        renderer.SceneObject.AddComponent<BoxCollider2D>();
        return renderer;
    }

    public Vector2 Screen(Vector2 world)
    {
        var screen = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(screen.X, screen.Y);
    }

    public void Press(Vector2 world)
    {
        Input.MovePointer(Screen(world));
        Input.PressButton(0);
        Test.RunFrame();
    }

    public void MoveTo(Vector2 world, int frames = 1)
    {
        Input.MovePointer(Screen(world));
        Test.RunFrames(frames);
    }

    public void Release()
    {
        Input.ReleaseButton(0);
        Test.RunFrame();
    }

    /// <summary>Draws the main camera's view on the CPU into a <paramref name="size"/>-pixel square, one world unit per <paramref name="size"/> / 2 pixels.</summary>
    public Texture2D RenderPicture(int size = 64)
    {
        Graphics.For(Test.Engine).Backend = new SoftwareRenderBackend();
        Camera.BackgroundColor = Color.Black;
        Camera.OrthographicSize = 1;
        Camera.TargetTexture = new RenderTexture(size, size);
        Camera.Render();
        return Camera.TargetTexture.ReadPixels()!;
    }

    private static Texture2D WhiteTexture()
    {
        var texture = new Texture2D(100, 100) { Name = "white" };
        texture.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 100 * 100).ToArray());
        texture.Apply();
        return texture;
    }

    public void Dispose() => Test.Dispose();
}
