using System.Numerics;

namespace HoneyDrops.Scripts.Hints;

/// <summary>Which test of the move finder produced a move.</summary>
public enum MoveKind
{
    Line,
    Square,
    Cross,
    BonusPair,
    Multicolor,
}

/// <summary>
/// A swap the move finder found: the cells of the pieces of the hint in the order they were collected, the cell
/// of the piece the hint points at, the cell of the piece that moves, and the direction it moves in (see
/// <see cref="AI.vDirection"/> for the conventions). Cells are indices col + cols * row.
/// </summary>
public sealed record FoundMove(MoveKind Kind, int[] Cells, int TipCell, int MoverCell, Vector3 Direction, CombineType CombineType);
