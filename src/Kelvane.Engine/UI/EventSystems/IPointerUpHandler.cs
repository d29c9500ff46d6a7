namespace Kelvane.Engine.EventSystems;

/// <summary>The pointer pressed on this object was released (wherever it is now), or a drag took the press over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
