using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// Tells the enabled behaviours that listen (<see cref="IVisibilityHandler"/>, <see cref="IWillRenderObjectHandler"/>,
/// <see cref="ICameraStageHandler"/>, <see cref="IRenderObjectHandler"/>) of the drawing's stages. Behaviours join
/// when enabled and leave when disabled; without listeners the drawing does no extra work. A listener that throws
/// is logged and the drawing goes on.
/// </summary>
internal sealed class RenderEvents(GameEngine engine)
{
    private readonly List<Behaviour> _listeners = [];
    private readonly Dictionary<SceneObject, int> _watchedObjects = [];
    private HashSet<Renderer> _visible = [];
    private HashSet<Renderer> _seen = [];

    public bool Any => _listeners.Count > 0;

    /// <summary>Whether behaviours of <paramref name="type"/> hear the drawing's stages.</summary>
    public static bool Listens(Type type) =>
        typeof(IVisibilityHandler).IsAssignableFrom(type) || typeof(IWillRenderObjectHandler).IsAssignableFrom(type)
        || typeof(ICameraStageHandler).IsAssignableFrom(type) || typeof(IRenderObjectHandler).IsAssignableFrom(type);

    public void Add(Behaviour listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        if (WatchesItsObject(listener))
            _watchedObjects[listener.SceneObject] = _watchedObjects.GetValueOrDefault(listener.SceneObject) + 1;
    }

    public void Remove(Behaviour listener)
    {
        if (!_listeners.Remove(listener) || !WatchesItsObject(listener)) return;
        var owner = listener.SceneObject;
        if (_watchedObjects.TryGetValue(owner, out var count) && count > 1) _watchedObjects[owner] = count - 1;
        else _watchedObjects.Remove(owner);
    }

    /// <summary>Whether a renderer's object has listeners that need to know where it is drawn.</summary>
    public bool Watches(Renderer renderer) => _watchedObjects.ContainsKey(renderer.SceneObject);

    public void PreCull(Camera camera) => OnCamera(camera, static h => h.OnPreCull());

    public void PreRender(Camera camera) => OnCamera(camera, static h => h.OnPreRender());

    /// <summary>After a camera drew: its post-render stage, then every render-object listener.</summary>
    public void Rendered(Camera camera)
    {
        OnCamera(camera, static h => h.OnPostRender());
        foreach (var listener in _listeners.ToArray())
            if (listener is IRenderObjectHandler handler) engine.Invoke(handler, static h => h.OnRenderObject());
    }

    /// <summary>A camera draws <paramref name="renderer"/> inside its view.</summary>
    public void Drawn(Renderer renderer)
    {
        _seen.Add(renderer);
        foreach (var listener in _listeners.ToArray())
            if (listener is IWillRenderObjectHandler handler && listener.SceneObject == renderer.SceneObject)
                engine.Invoke(handler, static h => h.OnWillRenderObject());
    }

    /// <summary>After the frame's cameras: who became visible, who invisible.</summary>
    public void EndFrame()
    {
        if (_seen.Count == 0 && _visible.Count == 0) return;
        foreach (var renderer in _seen)
            if (!_visible.Contains(renderer)) OnObject(renderer.SceneObject, static h => h.OnBecameVisible());
        foreach (var renderer in _visible)
            if (!_seen.Contains(renderer) && !renderer.SceneObject.IsGone) OnObject(renderer.SceneObject, static h => h.OnBecameInvisible());
        (_visible, _seen) = (_seen, _visible);
        _seen.Clear();
    }

    private static bool WatchesItsObject(Behaviour listener) => listener is IVisibilityHandler or IWillRenderObjectHandler;

    private void OnCamera(Camera camera, Action<ICameraStageHandler> stage)
    {
        foreach (var listener in _listeners.ToArray())
            if (listener is ICameraStageHandler handler && listener.SceneObject == camera.SceneObject)
                engine.Invoke(handler, stage);
    }

    private void OnObject(SceneObject owner, Action<IVisibilityHandler> change)
    {
        foreach (var listener in _listeners.ToArray())
            if (listener is IVisibilityHandler handler && listener.SceneObject == owner) engine.Invoke(handler, change);
    }
}
