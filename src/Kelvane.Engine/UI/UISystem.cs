/*
 * Turns the registered canvases of one engine into pointer hits and draw-list quads. FitCanvases
 * places canvases and then layout groups, and must run before either job, or both work on outdated
 * rectangles. Hit tests and drawing each get a canvas's graphics from CanvasWalker.Collect; the
 * former read them backwards, the latter forwards, taking one graphic through Populate,
 * ApplyOutlines and Submit before the next begins. The entry list and the quad buffer are shared
 * scratch space, so their content lasts only until the next canvas or graphic.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Input;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.UI;

/// <summary>
/// The UI of one engine: its canvases, their drawing and their hit tests. At the frame's input phase (after input
/// is sampled) canvases are fitted to the screen, layout groups place their children and the current event system
/// sends this frame's pointer events; at the drawing phase canvases and layouts are fitted again (Update may have
/// changed a scaler or a layout) and drawn: overlay canvases in
/// the screen pass, camera canvases in their camera's pass, world canvases in every camera that sees their layer.
/// </summary>
internal sealed class UISystem : IDrawContributor
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Order matters: index 0 is the current event system, so removing it hands the role to the
    /// next one, and adding one already listed keeps its place.
    /// </summary>
    private readonly List<EventSystem> _eventSystems = [];
    private readonly List<GraphicRaycaster> _raycasters = [];
    private readonly List<LayoutGroup> _layouts = [];
    private readonly List<CanvasEntry> _entries = [];
    private readonly UIQuads _quads = new();
    /// <summary>
    /// The frame in which Contribute last fitted the canvases, so that several passes in one frame
    /// fit only once. OnInput leaves it unchanged, which is why the first pass after Update fits
    /// again.
    /// </summary>
    private int _fittedFrame = -1;

    private UISystem(GameEngine engine)
    {
        _engine = engine;
        InputSystem.For(engine);
        engine.AddHook(FrameHook.Input, OnInput, FrameHookOrder.Default);
        Graphics.For(engine).AddContributor(this);
    }

    public static UISystem For(GameEngine engine) => engine.Services.Get(static e => new UISystem(e));

    /// <summary>The first enabled event system; null when there is none.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count == 0 ? null : _eventSystems[0];

    public IReadOnlyList<GraphicRaycaster> Raycasters => _raycasters;

    public void Add(EventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem)) _eventSystems.Add(eventSystem);
    }

    public void Remove(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    public void Add(GraphicRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    public void Remove(GraphicRaycaster raycaster) => _raycasters.Remove(raycaster);

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    public void Add(LayoutGroup layout)
    {
        if (!_layouts.Contains(layout)) _layouts.Add(layout);
    }

    public void Remove(LayoutGroup layout) => _layouts.Remove(layout);

    /// <summary>Fits the canvases to the screen, then lays out the enabled layout groups, outer ones first.</summary>
    public void FitCanvases()
    {
        foreach (var canvas in _canvases.ToArray())
            if (canvas.IsActiveAndEnabled) canvas.Refresh();
        if (_layouts.Count == 0) return;
        // A group's rectangle may be set by a group above it, so parents must be placed first:
        // depth 0 is a transform without a parent, depth 2 a grandchild. Groups of equal depth
        // come in no fixed order, as List.Sort is not stable.
        _layouts.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
        foreach (var layout in _layouts.ToArray()) _engine.Invoke(layout, static l => l.SetLayout());
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }

    /// <summary>Hit tests one root canvas at a screen point; hits go to <paramref name="results"/> topmost first.</summary>
    public void Raycast(Canvas canvas, GraphicRaycaster module, Vector2 screenPoint, List<RaycastResult> results)
    {
        if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return;
        var camera = canvas.EventCamera;
        CanvasWalker.Collect(canvas, _entries);
        // Entries are in drawing order, so walking from the end finds the topmost graphic first.
        // The cheap flag checks come before the geometric test, and the clip test last because it
        // needs the world point.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            var graphic = entry.Graphic;
            if (!entry.BlocksRaycasts || !graphic.RaycastTarget || graphic.RectTransform is not { } rect) continue;
            if (!graphic.Raycast(screenPoint, camera)) continue;
            var world = Graphic.ScreenToWorld(screenPoint, camera, rect);
            if (entry.Clip is { } clip && !Inside(clip, world)) continue;
            // Distance is measured along the camera's forward axis, not as a straight line to the
            // point; without a camera it is 0.
            var distance = camera is null ? 0f : Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
            results.Add(new RaycastResult(graphic.SceneObject, module, distance, entry.Depth, canvas.SortingLayerID,
                canvas.SortingOrder, screenPoint, world));
        }
    }

    public void Contribute(DrawList list)
    {
        if (_fittedFrame != _engine.Time.FrameCount)
        {
            _fittedFrame = _engine.Time.FrameCount;
            FitCanvases();
        }
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || !DrawsIn(canvas, list.Camera)) continue;
            DrawCanvas(canvas, list);
        }
    }

    /// <summary>
    /// A null camera means the screen pass. A world canvas is matched by its layer's bit: layer 5
    /// is drawn when the mask contains 1 &lt;&lt; 5 = 32. A camera canvas is matched by its camera
    /// alone, without a look at the mask.
    /// </summary>
    private static bool DrawsIn(Canvas canvas, Camera? camera)
    {
        if (camera is null) return canvas.DrawsInOverlay;
        return canvas.RenderMode switch
        {
            RenderMode.ScreenSpaceCamera => canvas.WorldCamera == camera,
            RenderMode.WorldSpace => (camera.CullingMask & (1 << canvas.SceneObject.Layer)) != 0,
            _ => false,
        };
    }

    private void DrawCanvas(Canvas canvas, DrawList list)
    {
        CanvasWalker.Collect(canvas, _entries);
        var depth = canvas.DrawsInOverlay ? 0f : canvas.Transform.Position.Z;
        // Gives each canvas its own block of 2^24 sequence numbers, so canvases equal in layer,
        // order and depth do not interleave: id 3 starts at 50331648, and its entry of depth 5
        // gets 50331653. The cast comes before the shift to keep the high bits.
        var sequenceBase = (long)canvas.InstanceId << 24;
        foreach (var entry in _entries)
        {
            var graphic = entry.Graphic;
            _quads.Clear();
            _engine.Invoke(graphic, g => g.Populate(_quads));
            if (_quads.Count == 0) continue;
            ApplyOutlines(graphic);
            var key = new DrawKey(canvas.SortingLayerID, canvas.SortingOrder, depth, sequenceBase + entry.Depth);
            Submit(list, key, graphic, entry);
        }
    }

    /// <summary>Outline copies go first so that they draw beneath the graphic's own quads.</summary>
    private void ApplyOutlines(Graphic graphic)
    {
        var outlines = graphic.GetComponents<Outline>();
        if (outlines.Count == 0) return;
        // Must be a copy, since Quads is a view of the list cleared next. Every outline works from
        // these quads, not from another outline's result: 10 quads with two enabled outlines
        // become 2 x 4 x 10 + 10 = 90.
        var original = _quads.Quads.ToArray();
        _quads.Clear();
        foreach (var outline in outlines)
        {
            if (!outline.IsActiveAndEnabled) continue;
            var color = outline.EffectColor;
            if (outline.UseGraphicAlpha) color = color.WithAlpha(color.A * graphic.Color.A);
            var d = outline.EffectDistance;
            foreach (var offset in (ReadOnlySpan<Vector2>)[new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)])
                foreach (var q in original)
                    _quads.Add(q with { P0 = q.P0 + offset, P1 = q.P1 + offset, P2 = q.P2 + offset, P3 = q.P3 + offset, Color = color });
        }
        foreach (var q in original) _quads.Add(q);
    }

    private void Submit(DrawList list, DrawKey key, Graphic graphic, CanvasEntry entry)
    {
        // A material that is no longer alive counts as none, giving a white tint and the sprite
        // shader. Under a clip the clipping shader replaces the material's own, and only the
        // material's colour still applies.
        var material = graphic.Material is { } m && EngineObject.IsAlive(m) ? m : null;
        var tint = material?.Color ?? Color.White;
        var shader = entry.Clip is null ? material?.Shader.Kind ?? ShaderKind.Sprite : ShaderKind.SpriteClip;
        var texture = graphic.MainTexture;
        var toWorld = graphic.Transform.LocalToWorldMatrix;
        Span<QuadVertex> v = stackalloc QuadVertex[4];
        foreach (var q in _quads.Quads)
        {
            // Alpha is computed separately so that the group's alpha enters once: quad 0.5, tint 1
            // and group 0.5 give 0.25.
            var color = (q.Color * tint).WithAlpha(q.Color.A * tint.A * entry.GroupAlpha).ToColor32();
            Corner(ref v[0], q.P0, q.Uv0);
            Corner(ref v[1], q.P1, q.Uv1);
            Corner(ref v[2], q.P2, q.Uv2);
            Corner(ref v[3], q.P3, q.Uv3);
            list.AddQuad(key, texture, shader, v[0], v[1], v[2], v[3]);

            void Corner(ref QuadVertex vertex, Vector2 local, Vector2 uv)
            {
                var world = Vector3.Transform(new Vector3(local, 0), toWorld);
                vertex = new QuadVertex(world, uv, color, ClipCoordinate(entry.Clip, world));
            }
        }
    }

    /// <summary>
    /// Maps a world point to the clip rectangle, with 0 to 1 on both axes being inside: for a clip
    /// from x = 100 to 300, x = 150 gives 0.25 and x = 350 gives 1.25. The lower bound on the size
    /// avoids a division by zero for an empty clip.
    /// </summary>
    private static Vector2 ClipCoordinate(Rect? clip, Vector3 world)
    {
        if (clip is not { } c) return QuadVertex.Unclipped;
        return new Vector2((world.X - c.XMin) / Math.Max(c.Width, 1e-4f), (world.Y - c.YMin) / Math.Max(c.Height, 1e-4f));
    }

    private static bool Inside(Rect clip, Vector3 world) =>
        world.X >= clip.XMin && world.X <= clip.XMax && world.Y >= clip.YMin && world.Y <= clip.YMax;

    private void OnInput()
    {
        // Fitting comes first so that this frame's pointer events are tested against current
        // rectangles.
        FitCanvases();
        var events = CurrentEventSystem;
        if (events is not null && events.IsActiveAndEnabled) _engine.Invoke(events, e => e.Process());
    }
}
