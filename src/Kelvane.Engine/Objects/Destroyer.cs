using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Objects;

/// <summary>
/// Carries out destroys. A destroy call is deferred: the target still exists until the deferred-destroy phase
/// at the end of the frame (or of the first frame past its delay). Destroying a scene object destroys its
/// children; each component runs OnDisable (when it was enabled) and OnDestroy (when its Awake ran).
/// </summary>
internal sealed class Destroyer(GameEngine engine)
{
    private readonly List<EngineObject> _pending = [];
    private readonly List<(EngineObject Target, double DueTime)> _delayed = [];

    public void Schedule(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayed.Add((target, engine.Time.ScaledTicks + EngineTime.ToTicks(delaySeconds)));
            return;
        }
        if (target is SceneObject sceneObject)
        {
            if (sceneObject.IsDestroyPending) return;
            sceneObject.IsDestroyPending = true;
        }
        _pending.Add(target);
    }

    /// <summary>Destroys everything scheduled for this frame; destroys requested meanwhile wait for the next frame.</summary>
    public void RunPending()
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayed[i];
            if (engine.Time.ScaledTicks < due) continue;
            _delayed.RemoveAt(i);
            Schedule(target, 0f);
        }
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var target in batch) DestroyNow(target);
    }

    public static void DestroyNow(EngineObject target)
    {
        if (target.IsGone) return;
        switch (target)
        {
            case SceneObject sceneObject:
                DestroyObject(sceneObject, detach: true);
                break;
            case Transform transform:
                DestroyObject(transform.SceneObject, detach: true);
                break;
            case Component component:
                DestroyComponent(component);
                break;
            default:
                target.MarkGone();
                break;
        }
    }

    private static void DestroyObject(SceneObject sceneObject, bool detach)
    {
        if (sceneObject.IsGone) return;
        var wasActive = sceneObject.ActiveInHierarchy;
        foreach (var component in sceneObject.Components.ToArray())
        {
            if (component is Transform || component.IsGone) continue;
            if (wasActive) component.RunDisable();
            component.RunDestroy();
        }
        foreach (var child in sceneObject.Transform.Children.ToArray()) DestroyObject(child.SceneObject, detach: false);
        if (detach)
        {
            if (sceneObject.Transform.Parent is null) sceneObject.ForgetScene();
            else sceneObject.Transform.DetachFromParent();
        }
        foreach (var component in sceneObject.ComponentList) component.Detach();
        sceneObject.MarkDestroyed();
    }

    private static void DestroyComponent(Component component)
    {
        var owner = component.SceneObject;
        if (owner.ActiveInHierarchy) component.RunDisable();
        component.RunDestroy();
        owner.RemoveComponent(component);
        component.Detach();
    }
}
