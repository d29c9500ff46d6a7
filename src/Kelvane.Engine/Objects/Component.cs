using System.Diagnostics.CodeAnalysis;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Objects;

/// <summary>
/// A part of a scene object. Components are created only through <see cref="SceneObject.AddComponent{T}"/>, which
/// attaches them before any life-cycle call runs.
/// </summary>
[LuaBound]
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    protected Component() : base("")
    {
    }

    /// <summary>The object this component is part of.</summary>
    /// <remarks>Read everywhere every frame: the throw sits in its own method so that this getter stays inlinable.</remarks>
    public SceneObject SceneObject => _sceneObject ?? ThrowNotAttached();

    public Transform Transform => SceneObject.Transform;

    /// <summary>A component shares its object's name.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set
        {
            if (_sceneObject is not null) _sceneObject.Name = value;
        }
    }

    /// <summary>The engine that runs this component's object.</summary>
    public GameEngine Engine => SceneObject.Engine;

    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal bool AwakeDone { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The component's first life-cycle call; overridden by <see cref="Behaviour"/>.</summary>
    internal virtual void RunAwake()
    {
        AwakeDone = true;
    }

    /// <summary>Called when the component stops being active and enabled (deactivation, disable, destroy).</summary>
    internal virtual void RunDisable()
    {
    }

    /// <summary>Called when the component becomes active and enabled.</summary>
    internal virtual void RunEnable()
    {
    }

    internal virtual void RunDestroy()
    {
    }

    internal void Detach() => MarkGone();

    [DoesNotReturn]
    private SceneObject ThrowNotAttached() =>
        throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
}
