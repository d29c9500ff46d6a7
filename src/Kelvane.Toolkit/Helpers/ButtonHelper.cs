using System.Collections;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.UI;

namespace Kelvane.Toolkit.Helpers;

/// <summary>
/// A click guard: after a click its button stays non-interactable for <see cref="clickedDelayReset"/> seconds, so
/// it accepts one click per that time (0 or less restores it at the end of the click's frame).
/// </summary>
[LuaBound]
public sealed class ButtonHelper : Behaviour
{
    public float clickedDelayReset = 1f;

    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Start() => _button?.OnClick.AddListener(OnClicked);

    protected override void OnDestroy() => _button?.OnClick.RemoveAllListeners();

    private void OnClicked()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(HoldBack());
    }

    private IEnumerator HoldBack()
    {
        yield return new WaitForEndOfFrame();
        if (!IsAlive(_button)) yield break;
        var wasInteractable = _button.Interactable;
        if (clickedDelayReset > 0)
        {
            _button.Interactable = false;
            yield return new WaitForSeconds(clickedDelayReset);
        }
        if (IsAlive(_button)) _button.Interactable = wasInteractable;
    }
}
