using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvane.Engine.Objects;

/// <summary>
/// Which per-frame methods a behaviour type overrides, and whether it hears the drawing's stages, found once per
/// type, so the engine lists a behaviour only for the calls it actually makes.
/// </summary>
internal sealed record BehaviourCallbacks(bool Update, bool LateUpdate, bool FixedUpdate, bool RenderEvents)
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> s_byType = new();

    public static BehaviourCallbacks Of(Type type) => s_byType.GetOrAdd(type, static t => new BehaviourCallbacks(
        Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate"), Drawing.RenderEvents.Listens(t)));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
                                  && method.DeclaringType != typeof(Behaviour);
    }
}
