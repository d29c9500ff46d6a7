using HoneyDrops.Scripts.Core;

namespace Kelvane.LevelBot.Play;

/// <summary>
/// The menus, inventory, map, sounds and boost buttons of a game the bot plays: silent, with no boosts bought and a
/// life lost every game; it only notes which menus the level flow opened, so the bot can answer them.
/// </summary>
internal sealed class BotShell : IGameMenus, IPlayerInventory, ILevelMap, ILevelSounds, IBoostButtons
{
    public bool PrePlayOpened { get; private set; }

    public bool losingLifeEveryGame => true;

    public void Open(LevelMenu menu)
    {
        if (menu == LevelMenu.PrePlay) PrePlayOpened = true;
    }

    public void SpendBoost(BoostType type)
    {
    }

    public void AddLife(int count)
    {
    }

    public void Show(bool visible)
    {
    }

    public void PlayOneShot(string clip)
    {
    }

    public void SetVisible(BoostType type, bool visible)
    {
    }

    public void SetLocked(BoostType type, bool locked)
    {
    }
}
