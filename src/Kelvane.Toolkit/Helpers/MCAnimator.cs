using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Toolkit.Helpers;

/// <summary>Popup animation events: outline fading of the texts under it follows the popup's canvas group while it opens or closes.</summary>
[LuaBound]
public sealed class MCAnimator : Behaviour
{
    private List<TextEx> _texts = [];

    public void PopupStart() => SetFading(true);

    public void PopupCloseStart() => SetFading(true);

    public void PopupFinish() => SetFading(false);

    public void PopupCloseFinish()
    {
        SetFading(false);
        SceneObject.SetActive(false);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake() => _texts = GetComponentsInChildren<TextEx>(includeInactive: true);

    private void SetFading(bool fading)
    {
        foreach (var text in _texts)
            if (IsAlive(text)) text.fadingByCanvasGroup = fading;
    }
}
