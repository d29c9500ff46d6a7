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

    public AnimatorState? FindState(string? stateName)
    {
        if (stateName is null) return null;
        foreach (var state in States)
            if (state.Name == stateName) return state;
        return null;
    }

    public AnimatorState? StartState => FindState(DefaultState) ?? (States.Count > 0 ? States[0] : null);

    /// <summary>
    /// A controller and its clips from content JSON; sprite keys name sprites that <paramref name="findSprite"/>
    /// resolves. The form:
    /// <code>
    /// {"parameters": [{"name", "type": "Float"|"Int"|"Bool"|"Trigger", "default"}],
    ///  "defaultState": "idle",
    ///  "states": [{"name", "clip", "speed"}],
    ///  "transitions": [{"from" (absent: any state), "to", "conditions": [{"parameter", "mode", "threshold"}],
    ///                   "hasExitTime", "exitTime"}],
    ///  "clips": [{"name", "loop", "length", "curves": [{"path", "property", "keys": [[t, v] or [t, v, in, out]]}],
    ///             "sprites": [{"path", "keys": [[t, "sprite name"]]}], "events": [{"time", "function", "argument"}]}]}
    /// </code>
    /// </summary>
    /// <exception cref="Assets.AssetFormatException">The JSON is malformed or names what it does not define.</exception>
    public static AnimatorController FromJson(string json, string name, string file, Func<string, Assets.Sprite?>? findSprite = null) =>
        AnimatorControllerJson.Read(json, name, file, findSprite);
}
