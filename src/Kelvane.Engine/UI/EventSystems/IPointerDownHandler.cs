namespace Kelvane.Engine.EventSystems;

/// <summary>The pointer was pressed over this object (the first handler up from the hit object receives it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
