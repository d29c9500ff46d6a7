namespace Kelvane.Engine.Physics2D;

/// <summary>A behaviour told, in the fixed step, when a collision contact of its object's collider goes on (every step after the first).</summary>
public interface ICollisionStay2DHandler
{
    void OnCollisionStay2D(Collision2D collision);
}
