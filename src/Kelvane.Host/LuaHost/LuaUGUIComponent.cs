/*
 * Each handler passes its event to the inherited Forward under the handler's own name, with the
 * event data as the one argument.
 */
using Kelvane.Engine.EventSystems;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>A <see cref="LuaComponent"/> that also forwards the UI event system's pointer events on its object.</summary>
[LuaBound]
public class LuaUGUIComponent : LuaComponent, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// The name travels as a string, so renaming this method alone would not change what is
    /// forwarded.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => Forward("OnPointerUp", eventData);

    public void OnPointerDown(PointerEventData eventData) => Forward("OnPointerDown", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Forward("OnPointerEnter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Forward("OnPointerExit", eventData);

    public void OnPointerClick(PointerEventData eventData) => Forward("OnPointerClick", eventData);
}
