namespace Kelvane.Engine.EventSystems;

/// <summary>The pointer dragging this object was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
