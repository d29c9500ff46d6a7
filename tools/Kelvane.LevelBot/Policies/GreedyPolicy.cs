using Kelvane.LevelBot.Play;

namespace Kelvane.LevelBot.Policies;

internal sealed class GreedyPolicy : IMovePolicy
{
    public Swap? Choose(BotGame game) => new RandomPolicy().Choose(game);
}
