using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;

namespace Kelvane.Match3.Tests.Support;

/// <summary>A goal whose answers the test sets; it keeps every report of cells it was given, as (column, row) lists.</summary>
internal sealed class FixedGoal : Target
{
    public bool Total;

    public bool Sublevel;

    public List<List<(int col, int row)>> Reports { get; } = [];

    public override bool IsTargetReachedSublevel() => Sublevel;

    public override bool IsTotalTargetReached() => Total;

    public override void CheckSquares(List<Square> squares) => Reports.Add([.. squares.Select(s => (s.col, s.row))]);
}
