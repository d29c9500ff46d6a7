namespace Kelvane.Engine.Objects;

/// <summary>
/// Base of the single-instance components: one live instance per engine, made on first use on an object of its
/// own that survives scene loads. A second instance destroys its own object when it wakes; the instance is
/// released when it is destroyed, so a later use makes a fresh one.
/// </summary>
/// <remarks>
/// A subclass gives its static facade under the name the system uses and puts its start-up and clean-up in
/// <see cref="OnInstanceAwake"/> and <see cref="OnInstanceDestroy"/>, which run for the instance only:
/// <code>
/// public sealed class ModuleManager : SingleInstanceBehaviour&lt;ModuleManager&gt;
/// {
///     public static ModuleManager Instance => GetOrCreate("[ModuleManager]");
/// }
/// </code>
/// Everything answers for the calling thread's current engine (<see cref="GameEngine.Current"/>).
/// </remarks>
public abstract class SingleInstanceBehaviour<T> : Behaviour where T : SingleInstanceBehaviour<T>, new()
{
    private bool _claimed;

    /// <summary>The live instance of the current engine (also while its destroy is pending), or null.</summary>
    protected static T? Existing => GameEngine.CurrentOrNull is { } engine ? Of(engine) : null;

    /// <summary>The live instance of <paramref name="engine"/>, or null.</summary>
    protected static T? Of(GameEngine engine) => engine.Services.Find<T>() is { } found && IsAlive(found) ? found : null;

    /// <summary>
    /// The current engine's instance, or a new one on a new object named <paramref name="objectName"/> when none
    /// exists or the existing one's object is being destroyed.
    /// </summary>
    protected static T GetOrCreate(string objectName)
    {
        if (Existing is { SceneObject.IsDestroyPending: false } existing) return existing;
        var created = new SceneObject(objectName).AddComponent<T>();
        return Existing ?? created;
    }

    /// <summary>Claims the engine's slot, or destroys this object when another instance holds it.</summary>
    protected sealed override void Awake()
    {
        if (Of(Engine) is { } existing && existing != this && !existing.SceneObject.IsDestroyPending)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _claimed = true;
        Engine.Services.Set((T)this);
        SceneObject.DontDestroyOnLoad(SceneObject);
        OnInstanceAwake();
    }

    /// <summary>
    /// Runs <see cref="OnInstanceDestroy"/> for a component that became the instance (also when a fresh one took
    /// its place while its destroy was pending), then releases the engine's slot if it still holds it.
    /// </summary>
    protected sealed override void OnDestroy()
    {
        if (!_claimed) return;
        try
        {
            OnInstanceDestroy();
        }
        finally
        {
            Engine.Services.Remove((T)this);
        }
    }

    /// <summary>The instance's Awake; a second instance never gets here.</summary>
    protected virtual void OnInstanceAwake()
    {
    }

    /// <summary>The instance's OnDestroy, before its slot is released; never for a second instance.</summary>
    protected virtual void OnInstanceDestroy()
    {
    }
}
