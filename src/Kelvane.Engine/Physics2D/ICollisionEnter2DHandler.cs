namespace Kelvane.Engine.Physics2D;

/// <summary>A behaviour told, in the fixed step, when a collision contact of its object's collider begins.</summary>
public interface ICollisionEnter2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);
}
