using Kelvane.LevelBot.Play;

namespace Kelvane.LevelBot.Policies;

/// <summary>Plays a swap the game accepts, picked at random with the game's seed.</summary>
internal sealed class RandomPolicy : IMovePolicy
{
    public Swap? Choose(BotGame game)
    {
        if (game.Board is not { } board) return null;
        var swaps = LegalSwaps.Find(board).FindAll(s => !game.WasRefused(s));
        return swaps.Count == 0 ? null : swaps[game.Random.Next(swaps.Count)];
    }
}
