namespace Kelvane.Engine.Physics2D;

/// <summary>A behaviour told, in the fixed step, when a trigger contact of its object's collider ends (also when the other side is disabled or destroyed).</summary>
public interface ITriggerExit2DHandler
{
    void OnTriggerExit2D(Collider2D other);
}
