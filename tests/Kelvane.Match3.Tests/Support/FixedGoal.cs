using HoneyDrops.Scripts.TargetScripts.TargetSystem;

namespace Kelvane.Match3.Tests.Support;

/// <summary>A goal whose answers the test sets.</summary>
internal sealed class FixedGoal : Target
{
    public bool Total;

    public bool Sublevel;

    public override bool IsTargetReachedSublevel() => Sublevel;

    public override bool IsTotalTargetReached() => Total;
}
