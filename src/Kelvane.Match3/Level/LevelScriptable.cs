using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>The designer's list of levels in one asset ("Levels/LevelScriptable"), level N at index N - 1.</summary>
[LuaBound]
public sealed class LevelScriptable
{
    public List<LevelData> levels = [];
}
