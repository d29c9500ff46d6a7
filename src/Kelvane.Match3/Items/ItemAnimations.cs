using Kelvane.Engine.Animation;

namespace HoneyDrops.Scripts.Items;

/// <summary>
/// The pieces' animation state machine: an idle state, the bonus idles, and the states the triggers "destroy",
/// "disappear", "stop", "bonus_appear" and "tip" (the move hint) switch to from any state.
/// </summary>
internal static class ItemAnimations
{
    public static readonly string[] Triggers = ["destroy", "disappear", "stop", "bonus_appear", "tip"];

    public static AnimatorController Controller { get; } = Build();

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("item") { DefaultState = "idle" };
        controller.States.Add(new AnimatorState("idle", null));
        foreach (var trigger in Triggers)
        {
            controller.Parameters.Add(new AnimatorControllerParameter(trigger, AnimatorControllerParameterType.Trigger));
            controller.States.Add(new AnimatorState(trigger, null));
            controller.Transitions.Add(new AnimatorStateTransition(null, trigger, [new AnimatorCondition(trigger, AnimatorConditionMode.If)]));
        }
        foreach (var flag in new[] { "package_idle", "ingredient_idle" })
        {
            controller.Parameters.Add(new AnimatorControllerParameter(flag, AnimatorControllerParameterType.Bool));
            controller.States.Add(new AnimatorState(flag, null));
            controller.Transitions.Add(new AnimatorStateTransition("idle", flag, [new AnimatorCondition(flag, AnimatorConditionMode.If)]));
        }
        controller.Parameters.Add(new AnimatorControllerParameter("ingredient_offset", AnimatorControllerParameterType.Float));
        return controller;
    }
}
