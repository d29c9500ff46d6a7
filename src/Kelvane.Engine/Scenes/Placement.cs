using System.Numerics;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Scenes;

/// <summary>Where a new copy goes: under a parent (keeping its local pose), optionally at a world pose.</summary>
internal readonly record struct Placement(Transform? Parent, Vector3? Position = null, Quaternion? Rotation = null)
{
    /// <summary>Places the built root, then gives it its own active flag, which runs Awake and OnEnable where due.</summary>
    public void Apply(SceneObject root, bool active)
    {
        if (Parent is not null) root.Transform.SetParent(Parent, worldPositionStays: false);
        if (Position is { } position) root.Transform.Position = position;
        if (Rotation is { } rotation) root.Transform.Rotation = rotation;
        root.SetActive(active);
    }
}
