/*
 * Gives the process one MessageBus, reached through Instance, which builds the holding scene
 * object on first use. The getter returns s_instance right after AddComponent, so it counts on
 * Awake having run inside that call. Subscriptions and dispatches go straight to Bus.
 */
using Kelvane.Engine.Objects;

namespace Kelvane;

/// <summary>The process-wide holder of the message bus, on its own object that survives scene loads.</summary>
public sealed class GlobalMessageManager : Behaviour
{
    public const string ObjectName = "[GlobalMessageManager]";

    private static GlobalMessageManager? s_instance;

    public static GlobalMessageManager Instance
    {
        get
        {
            if (IsAlive(s_instance) && !s_instance.SceneObject.IsDestroyPending) return s_instance;
            new SceneObject(ObjectName).AddComponent<GlobalMessageManager>();
            return s_instance!;
        }
    }

    public MessageBus Bus { get; } = new();

    public void AddListener(string name, Action<object?> listener) => Bus.AddListener(name, listener);

    /// <summary>Subscribes and marks the name permanent: its listeners survive app switches.</summary>
    public void AddPermanentListener(string name, Action<object?> listener)
    {
        Bus.MarkPermanent(name);
        Bus.AddListener(name, listener);
    }

    public void RemoveListener(string name, Action<object?> listener) => Bus.RemoveListener(name, listener);

    public void Dispatch(string name, object? argument = null) => Bus.Dispatch(name, argument, Engine.Log.Exception);

    protected override void Awake()
    {
        if (IsAlive(s_instance) && s_instance != this)
        {
            // A second holder removes itself before touching s_instance, so listeners stay on the
            // first one's bus.
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.Name = ObjectName;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends here, and the check keeps it from clearing the
        // live instance.
        if (s_instance == this) s_instance = null;
    }
}
