namespace Kelvane.Engine.Animation;

/// <summary>
/// A switch from <see cref="From"/> (null: from any state) to <see cref="To"/> when every condition holds and,
/// with <see cref="HasExitTime"/>, the state has played <see cref="ExitTime"/> of its clip (normalised: 1 = once
/// through). A transition without conditions needs its exit time. Switches are immediate.
/// </summary>
public sealed record AnimatorStateTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions,
    bool HasExitTime = false, float ExitTime = 1f);
