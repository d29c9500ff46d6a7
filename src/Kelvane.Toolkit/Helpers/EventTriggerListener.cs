using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Helpers;

/// <summary>
/// Glue from the UI's pointer events to callbacks set by scripts: each takes the object and the pointer event.
/// <see cref="Get"/> finds the listener of an object, adding one when missing.
/// </summary>
[LuaBound]
public sealed class EventTriggerListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerUpHandler, IDragHandler
{
    public Action<SceneObject, PointerEventData>? OnClick;
    public Action<SceneObject, PointerEventData>? OnDown;
    public Action<SceneObject, PointerEventData>? OnEnter;
    public Action<SceneObject, PointerEventData>? OnExit;
    public Action<SceneObject, PointerEventData>? OnUp;
    public Action<SceneObject, PointerEventData>? OnDragging;

    public static EventTriggerListener Get(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetComponent<EventTriggerListener>() ?? target.AddComponent<EventTriggerListener>();
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke(SceneObject, eventData);

    public void OnPointerDown(PointerEventData eventData) => OnDown?.Invoke(SceneObject, eventData);

    public void OnPointerEnter(PointerEventData eventData) => OnEnter?.Invoke(SceneObject, eventData);

    public void OnPointerExit(PointerEventData eventData) => OnExit?.Invoke(SceneObject, eventData);

    public void OnPointerUp(PointerEventData eventData) => OnUp?.Invoke(SceneObject, eventData);

    public void OnDrag(PointerEventData eventData) => OnDragging?.Invoke(SceneObject, eventData);
}
