using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Tweens;

namespace Kelvane.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree: graphics below draw with the product of the groups' alphas; when a group above
/// does not block hits its graphics are not hit; when one is not interactable its selectables ignore the pointer.
/// A group with <see cref="IgnoreParentGroups"/> stops the groups above it from counting.
/// </summary>
[LuaBound]
public sealed class CanvasGroup : Behaviour, IFadeable
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
