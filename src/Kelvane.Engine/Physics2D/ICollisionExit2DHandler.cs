namespace Kelvane.Engine.Physics2D;

/// <summary>A behaviour told, in the fixed step, when a collision contact of its object's collider ends (also when the other side is disabled or destroyed).</summary>
public interface ICollisionExit2DHandler
{
    void OnCollisionExit2D(Collision2D collision);
}
