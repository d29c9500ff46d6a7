using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.UI;

/// <summary>
/// A UI control that reacts to the pointer only while it is interactable: its own flag, and every canvas group
/// above it (up to one that ignores its parents) interactable.
/// </summary>
[LuaBound]
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; the control's hits come from it.</summary>
    public Graphic? TargetGraphic { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when the control accepts the pointer now.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasWalker.GroupStateAt(Transform).Interactable;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
}
