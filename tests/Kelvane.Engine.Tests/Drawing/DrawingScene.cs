/*
 * Sets up the engine, recording backend and main camera that the drawing tests share, and offers
 * helpers that build textures, sprites and renderers. The constructor attaches the recorder before
 * any frame runs, so DrawFrame can run a frame and pick the camera's pass out of the recorder.
 * Disposing the scene disposes the engine, so each test should own one scene.
 */
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Drawing;

/// <summary>A test engine drawing into the recording backend, with a main camera at (0, 0, -10) and 720 x 1280 screen.</summary>
internal sealed class DrawingScene : IDisposable
{
    public DrawingScene()
    {
        Test = new TestEngine();
        Graphics = Graphics.For(Test.Engine);
        // Recorder is set by its property initializer, which runs before the constructor body, so
        // it already exists here.
        Graphics.Backend = Recorder;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
    }

    public TestEngine Test { get; }

    public Graphics Graphics { get; }

    public RecordingRenderBackend Recorder { get; } = new();

    public Camera Camera { get; }

    public static Texture2D NewTexture(string name, int size = 64) => new(size, size) { Name = name };

    /// <summary>
    /// The pivot is the centre, so a renderer's position is the middle of its quad. The default 32
    /// pixels come out 0.32 world units wide.
    /// </summary>
    public static Sprite NewSprite(Texture2D texture, float x = 0, float y = 0, float size = 32) =>
        Sprite.Create(texture, new Rect(x, y, size, size), new Vector2(0.5f, 0.5f));

    public SpriteRenderer AddSprite(string name, Sprite sprite, string layer = "Default", int order = 0,
        Vector3 position = default)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Transform.Position = position;
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>Runs one frame and returns the camera's pass.</summary>
    public RecordedPass DrawFrame()
    {
        Test.RunFrame();
        // Single throws unless exactly one pass bears the camera's name. This works only while
        // Recorder is the backend, and not for tests with several passes to compare.
        return Recorder.LastFrame.Single(p => p.Pass.Name == Camera.Name);
    }

    public void Dispose() => Test.Dispose();
}
