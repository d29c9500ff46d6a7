using Kelvane.Engine.Objects;

namespace Kelvane.Host.Tests.Content;

/// <summary>A bare behaviour that owns routines under test.</summary>
public sealed class RoutineHost : Behaviour
{
    public static RoutineHost Create() => new SceneObject("routine host").AddComponent<RoutineHost>();
}
