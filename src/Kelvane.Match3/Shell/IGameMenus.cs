namespace HoneyDrops.Scripts.Core;

/// <summary>The game's menus as the level flow sees them: it only opens them; the menus set the next state.</summary>
public interface IGameMenus
{
    void Open(LevelMenu menu);
}
