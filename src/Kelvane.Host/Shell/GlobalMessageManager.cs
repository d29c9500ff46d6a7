using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>The process-wide holder of the message bus, on its own object that survives scene loads.</summary>
[LuaBound]
public sealed class GlobalMessageManager : SingleInstanceBehaviour<GlobalMessageManager>
{
    public const string ObjectName = "[GlobalMessageManager]";

    public static GlobalMessageManager Instance => GetOrCreate(ObjectName);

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

    protected override void OnInstanceAwake()
    {
        SceneObject.Name = ObjectName;
    }

}
