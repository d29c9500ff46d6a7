using Kelvane.Engine.EventSystems;
using Kelvane.Lua;

namespace Kelvane;

/// <summary>A <see cref="LuaComponent"/> that also forwards the UI event system's drag events on its object.</summary>
[LuaBound]
public class LuaUGUIDragerComponent : LuaComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => Forward("OnBeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Forward("OnDrag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Forward("OnEndDrag", eventData);
}
