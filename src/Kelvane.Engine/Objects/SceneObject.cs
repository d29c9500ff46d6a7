using System.Buffers;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Objects;

/// <summary>
/// An object in a scene: a name, tag, layer, an own active flag, a transform and components in order. A new
/// object is a root of the active scene (or of the scene being built) in the engine of the calling thread.
/// </summary>
[LuaBound]
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    public SceneObject(string name = "New Object") : this(name, new Transform())
    {
    }

    private SceneObject(string name, Transform transform) : base(name)
    {
        Engine = GameEngine.Current;
        Transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        transform.AwakeDone = true;
        Scene = Engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    /// <summary>Creates an object whose transform is of a derived kind (a UI rectangle transform, say).</summary>
    public static SceneObject CreateWith<TTransform>(string name) where TTransform : Transform, new() =>
        new(name, new TTransform());

    public GameEngine Engine { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene Scene { get; private set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsGone;

    /// <summary>Set by a destroy call; the object still exists until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as their list, whose enumerator (unlike the read-only view's) is not boxed.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Activates or deactivates the object. Components that become active run Awake (first time) and OnEnable;
    /// those that become inactive run OnDisable and lose their routines.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsGone) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a type known only at run time (content, scripts); it needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsGone) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
            if (type.IsInstanceOfType(component) && !component.IsGone) return component;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
            if (component is T match && !component.IsGone) found.Add(match);
        return found;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys an object, component or asset at the end of the frame (after the delay, if any).</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (!IsAlive(target)) return;
        GameEngine.Current.Destroyer.Schedule(target, delaySeconds);
    }

    /// <summary>Destroys at once, inside this call.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (!IsAlive(target)) return;
        Destroyer.DestroyNow(target);
    }

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        root.MoveToScene(root.Engine.Scenes.SurvivorScene);
    }

    /// <summary>The first active object with this name, in hierarchy order across the loaded scenes.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current.Scenes.FindActiveObject(name);

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    internal int RootIndex() => Scene.RootIndexOf(this);

    internal void SetRootIndex(int index) => Scene.MoveRoot(this, index);

    /// <summary>Called by the transform before its parent changes, to keep the scene's root list right.</summary>
    internal void Reparent(SceneObject? newParent)
    {
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        if (newParent is null)
        {
            Scene.AddRoot(this);
            return;
        }
        SetSceneRecursive(newParent.Scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) OnBecameActive();
        else OnBecameInactive();
        foreach (var child in Transform.ChildList) child.SceneObject.RefreshActiveInHierarchy();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDestroyed()
    {
        _activeInHierarchy = false;
        MarkGone();
    }

    internal void ForgetScene() => Scene.RemoveRoot(this);

    private Component Attach(Component component)
    {
        if (IsGone) throw new InvalidOperationException($"'{Name}' was destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (Physics2D.PhysicsWorld2D.IsContactHandler(component)) Physics2D.PhysicsWorld2D.For(Engine).NoteContactHandler();
        if (ActiveInHierarchy)
        {
            component.RunAwake();
            if (component is not Behaviour { Enabled: false } && !component.IsGone && ActiveInHierarchy)
                component.RunEnable();
        }
        return component;
    }

    private void OnBecameActive()
    {
        // A snapshot, as handlers may add or remove components; rented, as pooled objects go on and off all the time.
        var count = _components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
                if (component.IsGone || !ActiveInHierarchy) continue;
                if (!component.AwakeDone) component.RunAwake();
                if (component is not Behaviour { Enabled: false } && ActiveInHierarchy) component.RunEnable();
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void OnBecameInactive()
    {
        var count = _components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
                if (component.IsGone) continue;
                if (component is Behaviour behaviour) behaviour.StopRoutinesOnDeactivate();
                component.RunDisable();
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList) child.SceneObject.SetSceneRecursive(scene);
    }

    internal void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var component in _components)
            if (component is T match && !component.IsGone) found.Add(match);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(found, includeInactive);
    }
}
