using Kelvane.Engine.EventSystems;

namespace Kelvane;

/// <summary>
/// A <see cref="LuaComponent"/> that forwards all eight pointer and drag events of the UI event system. Placed by
/// content only: scripts cannot name it.
/// </summary>
public class LuaUGUIPointerAndDragerComponent : LuaComponent, IPointerUpHandler, IPointerDownHandler,
    IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnPointerUp(PointerEventData eventData) => Forward("OnPointerUp", eventData);

    public void OnPointerDown(PointerEventData eventData) => Forward("OnPointerDown", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Forward("OnPointerEnter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Forward("OnPointerExit", eventData);

    public void OnPointerClick(PointerEventData eventData) => Forward("OnPointerClick", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Forward("OnBeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Forward("OnDrag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Forward("OnEndDrag", eventData);
}
