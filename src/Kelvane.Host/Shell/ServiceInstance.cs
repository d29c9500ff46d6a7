using Kelvane.Engine;
using Kelvane.Engine.Objects;

namespace Kelvane;

/// <summary>
/// The single instance of a process-wide service component: created on first use on an object of its own that
/// survives scene loads; a second instance destroys its own object when it wakes. The instance is kept per thread
/// and checked against the calling thread's engine, so one engine never sees another's services.
/// </summary>
internal static class ServiceInstance<T> where T : Behaviour, new()
{
    [ThreadStatic] private static T? t_instance;

    /// <summary>The live instance of the calling thread's engine (also while its destroy is pending), or null.</summary>
    public static T? Current =>
        EngineObject.IsAlive(t_instance) && t_instance.Engine == GameEngine.CurrentOrNull ? t_instance : null;

    /// <summary>The instance, or a new one on a new object named <paramref name="objectName"/>.</summary>
    public static T Get(string objectName)
    {
        if (Current is { SceneObject.IsDestroyPending: false } current) return current;
        new SceneObject(objectName).AddComponent<T>();
        return t_instance!;
    }

    /// <summary>
    /// Called from the candidate's Awake: true when it becomes the instance (its object then survives scene
    /// loads); false when another instance exists, in which case the candidate's object is destroyed.
    /// </summary>
    public static bool Claim(T candidate)
    {
        if (Current is { } existing && existing != candidate && !existing.SceneObject.IsDestroyPending)
        {
            SceneObject.Destroy(candidate.SceneObject);
            return false;
        }
        t_instance = candidate;
        SceneObject.DontDestroyOnLoad(candidate.SceneObject);
        return true;
    }

    /// <summary>Called from OnDestroy: forgets the instance when it is the one going.</summary>
    public static bool Release(T candidate)
    {
        if (t_instance != candidate) return false;
        t_instance = null;
        return true;
    }
}
