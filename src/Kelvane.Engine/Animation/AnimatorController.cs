using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Animation;

/// <summary>A state machine of clips: parameters, states (the first is the default unless set) and transitions in priority order.</summary>
[LuaBound]
public sealed class AnimatorController(string name) : EngineObject(name)
{
    public List<AnimatorControllerParameter> Parameters { get; } = [];

    public List<AnimatorState> States { get; } = [];

    public List<AnimatorStateTransition> Transitions { get; } = [];

    public string? DefaultState { get; set; }

    public AnimationClip[] AnimationClips =>
        States.Select(s => s.Motion).OfType<AnimationClip>().Distinct().ToArray();

    public AnimatorState? FindState(string? stateName) =>
        stateName is null ? null : States.Find(s => s.Name == stateName);

    public AnimatorState? StartState => FindState(DefaultState) ?? (States.Count > 0 ? States[0] : null);
}
