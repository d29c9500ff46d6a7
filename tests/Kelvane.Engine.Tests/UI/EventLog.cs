/*
 * Records pointer events as text, with each handler passing its event name to Log, so that a test
 * can compare the order of events with an expected list.
 */
using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.UI;

/// <summary>Writes every pointer event its object receives into a shared list as "object:event".</summary>
internal sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Settable so that several logs can write to one list, which then shows the order of events
    /// across objects.
    /// </summary>
    public List<string> Seen { get; set; } = [];

    /// <summary>
    /// Holds a reference to the latest event data, not a copy, and is null until the first event
    /// arrives.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    /// <summary>
    /// The handlers above and below differ only in the name they pass here.
    /// </summary>
    private void Log(string name, PointerEventData data)
    {
        Last = data;
        Seen.Add($"{SceneObject.Name}:{name}");
    }

    public void OnPointerDown(PointerEventData eventData) => Log("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Log("up", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Log("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Log("exit", eventData);

    public void OnPointerClick(PointerEventData eventData) => Log("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Log("begin drag", eventData);

    public void OnDrag(PointerEventData eventData) => Log("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Log("end drag", eventData);

    public void OnScroll(PointerEventData eventData) => Log("scroll", eventData);
}
