namespace Kelvane.Engine.EventSystems;

/// <summary>The scroll wheel moved over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
