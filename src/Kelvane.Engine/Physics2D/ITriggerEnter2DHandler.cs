namespace Kelvane.Engine.Physics2D;

/// <summary>A behaviour told, in the fixed step, when a trigger contact of its object's collider begins.</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}
