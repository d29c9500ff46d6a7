using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>Spreading jelly: reached when jelly covers every playable cell (not a hole, not undestroyable) of every board.</summary>
public sealed class JellyBlock : Target
{
    /// <summary>The panel shows how many playable cells still lack jelly, refreshed from the boards at every report.</summary>
    public override void CheckSquares(List<Square> squares)
    {
        if (subTargetContainers.Length > 0) subTargetContainers[0].SetCount(Math.Max(0, Playable() - Jelly()));
        amount = Jelly();
    }

    public override bool IsTotalTargetReached() => Jelly() >= Playable();

    public override bool IsTargetReachedSublevel() =>
        LevelManager.THIS?.field is not { } board || JellyOn(board) >= board.GetSquares().Count;

    private static int Jelly() => LevelManager.THIS?.fieldBoards.Sum(JellyOn) ?? 0;

    private static int Playable() => LevelManager.THIS?.fieldBoards.Sum(b => b.GetSquares().Count) ?? 0;

    private static int JellyOn(FieldBoard board) => board.Cells().Sum(c => c.subSquares.Count(s => s.type == SquareTypes.JellyBlock));
}
