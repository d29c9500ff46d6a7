using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>A contact as one side sees it: <see cref="Collider"/> is the other side, <see cref="OtherCollider"/> its own.</summary>
[LuaBound]
public sealed class Collision2D(Collider2D collider, Collider2D otherCollider)
{
    public Collider2D Collider { get; } = collider;

    public Collider2D OtherCollider { get; } = otherCollider;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
