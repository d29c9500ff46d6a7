using HoneyDrops.Scripts.Hints;
using Kelvane.LevelBot.Play;

namespace Kelvane.LevelBot.Policies;

/// <summary>
/// Plays the move the game's own move finder hints; when the game took that swap back on this board, the first
/// other accepted swap, as a player would try another.
/// </summary>
internal sealed class HintPolicy : IMovePolicy
{
    public Swap? Choose(BotGame game)
    {
        if (game.Board is not { } board || game.Ai.FindMove(game.Manager, board) is not { } move) return null;
        if (board.squaresArray[move.MoverCell] is not { } mover) return null;
        var (dx, dy) = Step(move);
        var hint = new Swap(mover.col, mover.row, dx, dy);
        if (!game.WasRefused(hint)) return hint;
        var others = LegalSwaps.Find(board);
        var first = others.FindIndex(s => !game.WasRefused(s));
        return first < 0 ? null : others[first];
    }

    /// <summary>The move's direction as a (column, row) step: square moves give it so, the others in screen terms (y up).</summary>
    internal static (int Dx, int Dy) Step(FoundMove move) => move.Kind == MoveKind.Square
        ? ((int)move.Direction.X, (int)move.Direction.Y)
        : ((int)MathF.Round(move.Direction.X), -(int)MathF.Round(move.Direction.Y));
}
