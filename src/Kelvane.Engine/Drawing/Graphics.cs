using Kelvane.Engine.Assets;
using StbImageWriteSharp;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// The drawing of one engine. At the frame's drawing point it draws every enabled camera in ascending depth (ties:
/// creation order), each with the visible renderers of its culling mask and the contributors' quads, then the
/// screen overlay pass of the contributors, then shows the frame and writes requested screenshots. The backend
/// is the null one until the program installs another.
/// </summary>
public sealed class Graphics
{
    private readonly GameEngine _engine;
    private readonly List<Renderer> _renderers = [];
    private readonly Dictionary<Renderer, int> _rendererSlots = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<IDrawContributor> _contributors = [];
    private readonly List<string> _screenshots = [];
    private static readonly NullRenderBackend s_noPixels = new();

    private readonly DrawList _list = new();
    private readonly RenderEvents _events;
    private Material? _defaultSpriteMaterial;
    private Texture2D? _white;
    private bool _drawingUncapturedFrame;

    private Graphics(GameEngine engine)
    {
        _engine = engine;
        _events = new RenderEvents(engine);
        engine.AddHook(FrameHook.Render, RenderFrame, FrameHookOrder.Drawing);
    }

    /// <summary>The drawing of <paramref name="engine"/>, made (and hooked into its frame) on first use.</summary>
    public static Graphics For(GameEngine engine) => engine.Services.Get(static e => new Graphics(e));

    /// <summary>The drawing of the calling thread's engine.</summary>
    public static Graphics Current => For(GameEngine.Current);

    public IRenderBackend Backend { get; set; } = new NullRenderBackend();

    /// <summary>
    /// When set, only frames with a screenshot request reach <see cref="Backend"/>; the others stop at the draw
    /// lists, as with the null backend. A CPU backend then costs nothing on the frames nobody sees.
    /// </summary>
    public bool DrawOnlyCapturedFrames { get; set; }

    /// <summary>
    /// When cleared, frames draw nothing at all: no draw lists, no render events, no backend calls (a screenshot
    /// request still draws its frame). For tools that run the game with nobody looking, such as the level bot,
    /// where building the draw lists would cost as much as the game itself.
    /// </summary>
    public bool DrawsFrames { get; set; } = true;

    private IRenderBackend FrameBackend => _drawingUncapturedFrame ? s_noPixels : Backend;

    /// <summary>Enabled cameras in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
                if (camera.SceneObject.CompareTag(Camera.MainCameraTag)) return camera;
            return null;
        }
    }

    /// <summary>The material sprite renderers draw with until they are given one.</summary>
    public Material DefaultSpriteMaterial => _defaultSpriteMaterial ??= new Material(Shader.SpritesDefault) { Name = "Sprites-Default" };

    /// <summary>One white pixel: what untextured quads sample.</summary>
    public Texture2D WhiteTexture
    {
        get
        {
            if (_white is not null) return _white;
            _white = Texture2D.Owned(1, 1);
            _white.Name = "white";
            _white.SetPixels32([new Color32(255, 255, 255, 255)]);
            _white.Apply();
            return _white;
        }
    }

    /// <summary>Draw calls (batches) of the last frame, over all passes.</summary>
    public int LastFrameDrawCalls { get; private set; }

    public int LastFrameQuads { get; private set; }

    /// <summary>Adds a contributor; it is asked for quads in every pass until the result is disposed.</summary>
    public IDisposable AddContributor(IDrawContributor contributor)
    {
        _contributors.Add(contributor);
        return new Registration(() => _contributors.Remove(contributor));
    }

    /// <summary>Queues a PNG screenshot of this frame, written after it is drawn.</summary>
    public void RequestScreenshot(string path) => _screenshots.Add(path);

    /// <summary>
    /// The pixels of a render texture (null: the last screen frame), or of a rectangle of them measured from the
    /// bottom left, as a new texture; null (logged) when there are none.
    /// </summary>
    public Texture2D? ReadPixels(RenderTexture? target, Rect? rect = null)
    {
        var pixels = Backend.ReadPixels(target, out var width, out var height);
        if (pixels is null)
        {
            _engine.Log.Error("Reading pixels needs a drawing backend that produces pixels; nothing was read.");
            return null;
        }
        var area = rect ?? new Rect(0, 0, width, height);
        int left = (int)MathF.Max(0, MathF.Floor(area.XMin)), bottom = (int)MathF.Max(0, MathF.Floor(area.YMin));
        int right = (int)MathF.Min(width, MathF.Ceiling(area.XMax)), top = (int)MathF.Min(height, MathF.Ceiling(area.YMax));
        if (right <= left || top <= bottom)
        {
            _engine.Log.Error($"Reading pixels: the rectangle {area} lies outside the {width}x{height} picture; nothing was read.");
            return null;
        }
        var texture = new Texture2D(right - left, top - bottom);
        var colors = new Color32[texture.Width * texture.Height];
        for (var y = bottom; y < top; y++)
        for (var x = left; x < right; x++)
        {
            var i = ((height - 1 - y) * width + x) * 4;
            colors[(y - bottom) * texture.Width + x - left] = new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        texture.SetPixels32(colors);
        texture.Apply();
        return texture;
    }

    internal void Register(Renderer renderer)
    {
        if (_rendererSlots.ContainsKey(renderer)) return;
        _rendererSlots[renderer] = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Unregister(Renderer renderer)
    {
        if (!_rendererSlots.Remove(renderer, out var slot)) return;
        var last = _renderers[^1];
        _renderers[slot] = last;
        _renderers.RemoveAt(_renderers.Count - 1);
        if (last != renderer) _rendererSlots[last] = slot;
    }

    internal void Register(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        _cameras.Add(camera);
        _cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Listen(Objects.Behaviour listener) => _events.Add(listener);

    internal void StopListening(Objects.Behaviour listener) => _events.Remove(listener);

    internal void RenderCameraNow(Camera camera) => DrawCamera(camera);

    /// <summary>Draws one frame: cameras by depth, then the overlay pass; then screenshots.</summary>
    internal void RenderFrame()
    {
        LastFrameDrawCalls = 0;
        LastFrameQuads = 0;
        if (!DrawsFrames && _screenshots.Count == 0) return;
        _drawingUncapturedFrame = DrawOnlyCapturedFrames && _screenshots.Count == 0;
        _cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
        FrameBackend.BeginFrame(_engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight);
        foreach (var camera in _cameras.ToArray())
            if (camera.IsActiveAndEnabled) DrawCamera(camera);
        DrawOverlay();
        FrameBackend.EndFrame();
        _drawingUncapturedFrame = false;
        _events.EndFrame();
        WriteScreenshots();
    }

    /// <summary>
    /// Draws one camera: its pre-cull stage, its renderers (telling the objects that listen which of them it draws
    /// inside its view), the contributors, its pre-render stage, the picture, its post-render stage and the
    /// render-object listeners.
    /// </summary>
    private void DrawCamera(Camera camera)
    {
        var listened = _events.Any;
        if (listened) _events.PreCull(camera);
        var target = Objects.EngineObject.IsAlive(camera.TargetTexture) ? camera.TargetTexture : null;
        var viewProjection = camera.ViewProjection;
        _list.Reset(camera, camera.PixelWidth, camera.PixelHeight);
        // By index: a listener told of a draw may enable or disable renderers meanwhile.
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            var before = _list.Count;
            renderer.Submit(_list);
            if (listened && _list.Count > before && _events.Watches(renderer) && _list.AnyInView(before, viewProjection))
                _events.Drawn(renderer);
        }
        foreach (var contributor in _contributors.ToArray()) _engine.Invoke(contributor, c => c.Contribute(_list));
        if (listened) _events.PreRender(camera);
        var pass = new RenderPass(camera.Name, target, camera.PixelWidth, camera.PixelHeight, viewProjection,
            camera.ClearFlags == CameraClearFlags.SolidColor, camera.BackgroundColor);
        Submit(pass);
        if (listened) _events.Rendered(camera);
    }

    private void DrawOverlay()
    {
        if (_contributors.Count == 0) return;
        int width = _engine.Platform.ScreenWidth, height = _engine.Platform.ScreenHeight;
        _list.Reset(null, width, height);
        foreach (var contributor in _contributors.ToArray()) _engine.Invoke(contributor, c => c.Contribute(_list));
        if (_list.Count == 0) return;
        var pixels = ColumnMatrix.Orthographic(0, width, 0, height, -1, 1);
        Submit(new RenderPass("overlay", null, width, height, pixels, false, Color.Clear));
    }

    private void Submit(in RenderPass pass)
    {
        _list.Build(WhiteTexture, out var vertices, out var batches);
        LastFrameDrawCalls += batches.Length;
        LastFrameQuads += vertices.Length / 4;
        FrameBackend.DrawPass(pass, vertices, batches);
    }

    private void WriteScreenshots()
    {
        if (_screenshots.Count == 0) return;
        var paths = _screenshots.ToArray();
        _screenshots.Clear();
        var pixels = Backend.ReadPixels(null, out var width, out var height);
        foreach (var path in paths)
        {
            if (pixels is null)
            {
                _engine.Log.Error($"Screenshot '{path}' was not written: the drawing backend produces no pixels.");
                continue;
            }
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using var file = File.Create(path);
                new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, file);
                _engine.Log.Info($"Screenshot written to '{path}' ({width}x{height}).");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Error($"Screenshot '{path}' was not written: {ex.Message}");
            }
        }
    }

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
