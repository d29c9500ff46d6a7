using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Physics2D;

/// <summary>
/// One hit of a cast: the collider, the world point, the surface normal, the distance from the origin and that
/// distance as a fraction of the cast's length. A default value (no collider) means nothing was hit.
/// </summary>
[LuaBound]
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Transform? Transform => Collider?.Transform;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
