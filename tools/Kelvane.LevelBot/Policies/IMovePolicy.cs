using Kelvane.LevelBot.Play;

namespace Kelvane.LevelBot.Policies;

/// <summary>Chooses the next swap of a game whose board is quiet; one policy object per game.</summary>
internal interface IMovePolicy
{
    /// <summary>The swap to play, or null when the policy sees none (the game will reshuffle or end).</summary>
    Swap? Choose(BotGame game);
}
