using Kelvane.Engine.Objects;

namespace Kelvane.Engine.EventSystems;

/// <summary>
/// Sends UI events to handler components: <see cref="Execute{T}"/> to every active and enabled handler on one
/// object, <see cref="ExecuteHierarchy{T}"/> to the first object up from the target that has one. A handler's
/// exception is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>True when the object had at least one handler of type <typeparamref name="T"/>.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsGone) return false;
        var handled = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component is not T handler || !IsLive(component)) continue;
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                target.Engine.Log.Exception(ex);
            }
        }
        return handled;
    }

    /// <summary>Sends to the first object, from <paramref name="target"/> upwards, with a handler; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var handlerObject = GetEventHandler<T>(target);
        if (handlerObject is null) return null;
        Execute(handlerObject, data, call);
        return handlerObject;
    }

    /// <summary>The first object, from <paramref name="target"/> upwards, with a live handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject target) where T : class, IEventSystemHandler
    {
        if (target.IsGone || !target.ActiveInHierarchy) return false;
        foreach (var component in target.ComponentList)
            if (component is T && IsLive(component)) return true;
        return false;
    }

    private static bool IsLive(Component component) =>
        !component.IsGone && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);
}
