using Kelvane.Engine.EventSystems;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when clicked with the primary button while interactable.</summary>
[LuaBound]
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != InputButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
