namespace Kelvane.Engine.Physics2D;

/// <summary>A behaviour told, in the fixed step, when a trigger contact of its object's collider goes on (every step after the first).</summary>
public interface ITriggerStay2DHandler
{
    void OnTriggerStay2D(Collider2D other);
}
