namespace HoneyDrops.Scripts.Core;

/// <summary>The player's lives and boosts as the level flow uses them.</summary>
public interface IPlayerInventory
{
    /// <summary>The player loses a life on every game, won or not (no life is given back on a win).</summary>
    bool losingLifeEveryGame { get; }

    void SpendBoost(BoostType type);

    void AddLife(int count);
}
