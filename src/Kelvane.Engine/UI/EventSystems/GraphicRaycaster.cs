using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.EventSystems;

/// <summary>
/// The hit tester of the canvas on its object: finds the graphics under a screen point that take hits (hit-target
/// flag set, no canvas group above them blocking, inside any rectangle mask), topmost first. Only enabled hit
/// testers take part in the event system's hit tests.
/// </summary>
[LuaBound]
public sealed class GraphicRaycaster : Behaviour
{
    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>Adds the hits at <paramref name="eventData"/>'s position to <paramref name="results"/>, topmost first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Canvas is not { } canvas || !IsActiveAndEnabled) return;
        UISystem.For(Engine).Raycast(canvas, this, eventData.Position, results);
    }

    protected override void OnEnable() => UISystem.For(Engine).Add(this);

    protected override void OnDisable() => UISystem.For(Engine).Remove(this);
}
