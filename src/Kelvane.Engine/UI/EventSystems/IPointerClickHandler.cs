namespace Kelvane.Engine.EventSystems;

/// <summary>Pressed and released over this same object without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
