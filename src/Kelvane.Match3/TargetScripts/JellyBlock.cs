using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.TargetScripts.TargetSystem;

/// <summary>
/// Spreading jelly: cells cleared together (one match, one bonus) of which one has jelly all get jelly. Reached when
/// jelly covers every playable cell (not a hole, not undestroyable) of every board.
/// </summary>
public sealed class JellyBlock : Target
{
    /// <summary>The panel starts from the designed cells: the playable ones of all boards still without jelly.</summary>
    public override void InitTarget()
    {
        var playable = 0;
        amount = 0;
        foreach (var cell in PlayLevel?.fields.SelectMany(f => f.levelSquares) ?? [])
        {
            if (cell.block == SquareTypes.NONE || IsUndestroyable(cell.block) || IsUndestroyable(cell.obstacle)) continue;
            playable++;
            if (cell.block == SquareTypes.JellyBlock) amount++;
        }
        if (subTargetContainers.Length > 0) subTargetContainers[0].SetCount(Math.Max(0, playable - amount));
    }

    /// <summary>
    /// Jelly under any of the reported cells spreads to the others that can take it; the panel then shows how many
    /// playable cells still lack jelly.
    /// </summary>
    public override void CheckSquares(List<Square> squares)
    {
        if (squares.Exists(static s => s.HasJelly()))
            foreach (var square in squares)
                if (!square.IsNone() && !square.IsUndestroyable()) square.AddJelly();
        RefreshCount();
    }

    public override bool IsTotalTargetReached() => Jelly() >= Playable();

    public override bool IsTargetReachedSublevel() =>
        LevelManager.THIS?.field is not { } board || JellyOn(board) >= board.GetSquares().Count;

    private void RefreshCount()
    {
        amount = Jelly();
        if (subTargetContainers.Length > 0) subTargetContainers[0].SetCount(Math.Max(0, Playable() - amount));
    }

    private static bool IsUndestroyable(SquareTypes kind) => BlockSettings.Get(kind)?.Undestroyable == true;

    private static int Jelly() => LevelManager.THIS?.fieldBoards.Sum(JellyOn) ?? 0;

    private static int Playable() => LevelManager.THIS?.fieldBoards.Sum(b => b.GetSquares().Count) ?? 0;

    private static int JellyOn(FieldBoard board) => board.Cells().Sum(c => c.subSquares.Count(s => s.type == SquareTypes.JellyBlock));
}
