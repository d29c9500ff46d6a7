using HoneyDrops.Scripts.Hints;
using Kelvane.LevelBot.Play;

namespace Kelvane.LevelBot.Policies;

/// <summary>
/// Plays the move the game's own move finder hints. Where it hints nothing a player still has (a bonus piece can
/// always be swapped; between tutorial steps the finder looks only at the tutorial's pieces), or the game took the
/// hinted swap back on this board, it plays the first other swap the game accepts, as a player would.
/// </summary>
internal sealed class HintPolicy : IMovePolicy
{
    public Swap? Choose(BotGame game)
    {
        if (game.Board is not { } board) return null;
        if (Hint(game) is { } hint && !game.WasRefused(hint)) return hint;
        var others = LegalSwaps.Find(board);
        var first = others.FindIndex(s => !game.WasRefused(s));
        return first < 0 ? null : others[first];
    }

    private static Swap? Hint(BotGame game)
    {
        if (game.Ai.FindMove(game.Manager, game.Board!) is not { } move || game.Board!.squaresArray[move.MoverCell] is not { } mover) return null;
        var (dx, dy) = Step(move);
        return new Swap(mover.col, mover.row, dx, dy);
    }

    /// <summary>The move's direction as a (column, row) step: square moves give it so, the others in screen terms (y up).</summary>
    internal static (int Dx, int Dy) Step(FoundMove move) => move.Kind == MoveKind.Square
        ? ((int)move.Direction.X, (int)move.Direction.Y)
        : ((int)MathF.Round(move.Direction.X), -(int)MathF.Round(move.Direction.Y));
}
