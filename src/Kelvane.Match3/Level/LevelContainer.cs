using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>The stored form of one level: the asset "Level_" + N holds one of these.</summary>
[LuaBound]
public sealed class LevelContainer
{
    public LevelData? levelData;
}
