using Kelvane.Engine;
using Kelvane.Engine.Assets;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>Loads levels for play: each load hands out a fresh playable copy with its goal object made.</summary>
[LuaBound]
public static class LoadingManager
{
    /// <summary>
    /// Loads level <paramref name="currentLevel"/> from its archive ("mainapp/mainapp_honey_level_" + N + ".abpack")
    /// and calls <paramref name="onLoaded"/> with a playable copy: inside this call when the archive is open,
    /// later otherwise. Any failure calls <paramref name="onLoadFailed"/> with the reason, which is also logged.
    /// </summary>
    public static void LoadForPlayAB(int currentLevel, Action<LevelData> onLoaded, Action<string>? onLoadFailed = null) =>
        ScriptableLevelManager.LoadLevelAB(currentLevel, level => onLoaded(ForPlay(level, currentLevel)), onLoadFailed);

    /// <summary>A playable copy of a level from the resource folder (designer test), or null.</summary>
    public static LevelData? LoadForPlay(int currentLevel) =>
        ScriptableLevelManager.LoadLevel(currentLevel) is { } level ? ForPlay(level, currentLevel) : null;

    /// <summary>Loads a level from the resource folder and keeps it as <see cref="LevelData.THIS"/>.</summary>
    public static LevelData? LoadLevel(int currentLevel)
    {
        var level = ScriptableLevelManager.LoadLevel(currentLevel);
        LevelData.THIS = level;
        return level;
    }

    /// <summary>Number of level assets in the resource folder "Levels".</summary>
    public static int GetLastLevelNum() => GameEngine.Current.Resources.LoadAll<TextAsset>("Levels/")
        .Count(a => a.Name.StartsWith("Level_", StringComparison.Ordinal));

    private static LevelData ForPlay(LevelData designed, int number)
    {
        var copy = designed.DeepCopy(number).DeepCopyForPlay(number);
        copy.LoadTargetObject();
        copy.InitTargetObjects();
        return copy;
    }
}
